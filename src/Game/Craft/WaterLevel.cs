using System.Numerics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Craft;

/// <summary>
/// The height of a water surface under a point. The surface is a grid mesh whose vertices the waves move up and down
/// (vertex (x, z) at index z * columns + x), so the height comes from the four vertices around the point.
/// Off the grid, the surface's own level stands for the open water beyond.
/// </summary>
public static class WaterLevel
{
    public static float HeightAt(MeshFilter surface, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(surface);
        var transform = surface.Transform;
        var level = transform.Position.Y;
        if (surface.SharedMesh is not { } mesh || mesh.VertexCount < 4) return level;

        var vertices = mesh.VertexSpan;
        var columns = 1;
        while (columns < vertices.Length && MathF.Abs(vertices[columns].Z - vertices[0].Z) < 1e-5f) columns++;
        var rows = vertices.Length / columns;
        if (columns < 2 || rows < 2 || columns * rows != vertices.Length) return level;

        var local = transform.InverseTransformPoint(worldPoint);
        var first = vertices[0];
        var last = vertices[^1];
        var fx = (local.X - first.X) / (last.X - first.X) * (columns - 1);
        var fz = (local.Z - first.Z) / (last.Z - first.Z) * (rows - 1);
        if (!(fx >= 0f && fz >= 0f && fx <= columns - 1 && fz <= rows - 1)) return level;

        var x0 = Math.Min((int)fx, columns - 2);
        var z0 = Math.Min((int)fz, rows - 2);
        float tx = fx - x0, tz = fz - z0;
        var i = z0 * columns + x0;
        var near = float.Lerp(vertices[i].Y, vertices[i + 1].Y, tx);
        var far = float.Lerp(vertices[i + columns].Y, vertices[i + columns + 1].Y, tx);
        return transform.TransformPoint(new Vector3(local.X, float.Lerp(near, far, tz), local.Z)).Y;
    }
}
