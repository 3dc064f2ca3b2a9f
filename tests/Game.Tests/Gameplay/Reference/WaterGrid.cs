using System.Numerics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Tests.Gameplay.Reference;

/// <summary>Flat square grids of vertices in the XZ plane, centred on the local origin, two triangles a cell.</summary>
public static class WaterGrid
{
    /// <summary><paramref name="side"/> by <paramref name="side"/> vertices, <paramref name="spacing"/> apart, shifted by <paramref name="shift"/>.</summary>
    public static Mesh Create(int side, float spacing, Vector3 shift = default)
    {
        var vertices = new Vector3[side * side];
        var half = (side - 1) * spacing / 2f;
        for (var row = 0; row < side; row++)
            for (var column = 0; column < side; column++)
                vertices[row * side + column] = new Vector3(column * spacing - half, 0f, row * spacing - half) + shift;
        var triangles = new int[(side - 1) * (side - 1) * 6];
        var t = 0;
        for (var row = 0; row + 1 < side; row++)
            for (var column = 0; column + 1 < side; column++)
            {
                var corner = row * side + column;
                (triangles[t++], triangles[t++], triangles[t++]) = (corner, corner + side, corner + 1);
                (triangles[t++], triangles[t++], triangles[t++]) = (corner + 1, corner + side, corner + side + 1);
            }
        var mesh = new Mesh { Name = "Water", Vertices = vertices };
        mesh.SetTriangles(triangles);
        return mesh;
    }
}
