using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Engine.UI;

namespace Splashmoor.App.Tests.Support;

/// <summary>Small scenes built in code, for the renderer tests.</summary>
internal static class TestScenes
{
    /// <summary>A blue water plane under a sky, a red box on it, a white title.</summary>
    public static World Harbour()
    {
        var world = new World();
        using var _ = world.Enter();
        var eye = world.CreateGameObject("Camera");
        eye.Transform.Position = new Vector3(0f, 4f, 12f);
        eye.Transform.EulerAngles = new Vector3(-12f, 0f, 0f);
        eye.AddComponent<Camera>();
        world.CreateGameObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(-50f, 30f, 0f);

        var water = world.CreateGameObject("Water");
        water.AddComponent<MeshFilter>().SharedMesh = Grid(40, 80f);
        var waterMaterial = new Material { Shader = "Water", Color = new Color(0.05f, 0.35f, 0.55f) };
        waterMaterial.SetVector("_Deformation", new Vector4(0.1f, 0.8f, 1.5f, 0f));
        water.AddComponent<MeshRenderer>().Material = waterMaterial;

        var box = world.CreateGameObject("Box");
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        box.AddComponent<MeshFilter>().SharedMesh = Cube();
        box.AddComponent<MeshRenderer>().Material = new Material { Color = new Color(0.9f, 0.1f, 0.1f) };

        var title = world.CreateGameObject("Title").AddComponent<Label>();
        title.Text = "HARBOUR";
        title.FontSize = 60;
        title.Bounds = new Rect(40f, 30f, 600f, 80f);
        return world;
    }

    /// <summary>A flat square of <paramref name="cells"/>×<paramref name="cells"/> quads, <paramref name="size"/> metres wide, centred on the origin.</summary>
    public static Mesh Grid(int cells, float size)
    {
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size);
        var triangles = new List<int>();
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * n + x;
                triangles.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        var mesh = new Mesh { Vertices = vertices };
        mesh.SetTriangles(triangles.ToArray());
        return mesh;
    }

    public static Mesh Cube()
    {
        Vector3[] corners = [new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1), new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)];
        var mesh = new Mesh { Vertices = corners };
        mesh.SetTriangles([0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5, 3, 7, 6, 3, 6, 2, 0, 1, 5, 0, 5, 4]);
        return mesh;
    }
}
