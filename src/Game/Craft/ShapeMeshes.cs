using System.Numerics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Craft;

/// <summary>
/// The game's shaped meshes, built from a few points and drawn with flat faces: a watercraft hull, its rider and
/// the marker over the next gate. Every face is turned outwards from the shape's middle, so none is culled.
/// </summary>
internal static class ShapeMeshes
{
    /// <summary>A hull of the box <paramref name="size"/>, bow towards -Z: a pointed, raked bow, a V bottom, a flat deck and a square stern.</summary>
    public static Mesh Hull(Vector3 size)
    {
        var half = size / 2f;
        // Along the length from bow to stern: position (0 bow, 1 stern), half width, deck height and keel depth as shares.
        ReadOnlySpan<Vector4> stations =
        [
            new(0f, 0.05f, 0.75f, 0.1f), new(0.12f, 0.55f, 0.95f, -0.45f), new(0.3f, 0.92f, 1f, -0.85f),
            new(0.55f, 1f, 0.9f, -1f), new(0.8f, 0.97f, 0.75f, -1f), new(1f, 0.9f, 0.65f, -0.95f),
        ];
        var rings = new List<Vector3[]>();
        foreach (var s in stations)
        {
            var z = (s.X * 2f - 1f) * half.Z;
            var w = s.Y * half.X;
            var top = s.Z * half.Y;
            var keel = s.W * half.Y;
            // Deck edge left, chine left, keel, chine right, deck edge right, raised deck middle.
            rings.Add([
                new(-w, top, z), new(-w * 0.85f, keel * 0.45f, z), new(0f, keel, z),
                new(w * 0.85f, keel * 0.45f, z), new(w, top, z), new(0f, top + 0.12f * size.Y, z),
            ]);
        }
        var soup = new List<Vector3>();
        for (var r = 0; r + 1 < rings.Count; r++)
            for (var i = 0; i < 6; i++)
            {
                var j = (i + 1) % 6;
                Quad(soup, rings[r][i], rings[r][j], rings[r + 1][j], rings[r + 1][i]);
            }
        var bow = rings[0];
        var stern = rings[^1];
        var bowTip = bow.Aggregate(Vector3.Zero, (a, b) => a + b) / bow.Length + new Vector3(0f, 0f, -0.06f * size.Z);
        for (var i = 0; i < 6; i++)
        {
            soup.AddRange([bow[i], bow[(i + 1) % 6], bowTip]);
            soup.AddRange([stern[i], stern[(i + 1) % 6], stern.Aggregate(Vector3.Zero, (a, b) => a + b) / stern.Length]);
        }
        // Outwards from the hull's axis, a little towards its nearer end.
        return Build("Hull", soup, c => new Vector3(0f, 0f, c.Z * 0.8f));
    }

    /// <summary>A seated rider about 1.2 m tall leaning to the bar at -Z: legs, body and arms, from the seat at the origin.</summary>
    public static Mesh Rider()
    {
        var soup = new List<Vector3>();
        // Thighs forward and down, shins down to the footwells.
        foreach (var side in (ReadOnlySpan<float>)[-0.14f, 0.14f])
        {
            Block(soup, new Vector3(side, 0.05f, -0.18f), new Vector3(0.14f, 0.14f, 0.42f), Matrix4x4.CreateRotationX(0.25f));
            Block(soup, new Vector3(side * 1.3f, -0.2f, -0.4f), new Vector3(0.12f, 0.42f, 0.13f), Matrix4x4.CreateRotationX(-0.3f));
            // Arms from the shoulders forward to the bar.
            Block(soup, new Vector3(side * 1.6f, 0.5f, -0.32f), new Vector3(0.09f, 0.09f, 0.48f), Matrix4x4.CreateRotationX(0.55f));
        }
        Block(soup, new Vector3(0f, 0.36f, -0.02f), new Vector3(0.4f, 0.55f, 0.24f), Matrix4x4.CreateRotationX(-0.35f));
        return Build("Rider", soup, middle: null);
    }

    /// <summary>An arrow head pointing down, <paramref name="size"/> across and tall.</summary>
    public static Mesh Marker(Vector3 size)
    {
        var half = size / 2f;
        var tip = new Vector3(0f, -half.Y, 0f);
        var crown = new Vector3(0f, half.Y, 0f);
        var girdleY = half.Y * 0.35f;
        Vector3[] girdle = [new(half.X, girdleY, 0f), new(0f, girdleY, half.Z), new(-half.X, girdleY, 0f), new(0f, girdleY, -half.Z)];
        var soup = new List<Vector3>();
        for (var i = 0; i < 4; i++)
        {
            soup.AddRange([girdle[i], girdle[(i + 1) % 4], tip]);
            soup.AddRange([girdle[i], girdle[(i + 1) % 4], crown]);
        }
        return Build("Marker", soup, _ => new Vector3(0f, girdleY, 0f));
    }

    private static void Quad(List<Vector3> soup, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (a == b && c == d) return;
        soup.AddRange([a, b, c, a, c, d]);
    }

    private static void Block(List<Vector3> soup, Vector3 center, Vector3 size, Matrix4x4 rotation)
    {
        var box = MeshBuilder.Box(size);
        var vertices = box.VertexSpan;
        foreach (var index in box.TriangleSpan)
            soup.Add(Vector3.Transform(vertices[index], rotation) + center);
    }

    // Each triangle gets vertices of its own, so its normal is its face's; with a middle, it is wound away from it.
    private static Mesh Build(string name, List<Vector3> soup, Func<Vector3, Vector3>? middle)
    {
        var vertices = soup.ToArray();
        for (var t = 0; middle is not null && t + 2 < vertices.Length; t += 3)
        {
            var (a, b, c) = (vertices[t], vertices[t + 1], vertices[t + 2]);
            var normal = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            var outward = centre - middle(centre);
            if (Vector3.Dot(normal, outward) < 0f) (vertices[t + 1], vertices[t + 2]) = (c, b);
        }
        var mesh = new Mesh { Name = name, Vertices = vertices, Triangles = [.. Enumerable.Range(0, vertices.Length)] };
        mesh.RecalculateNormals();
        return mesh;
    }
}
