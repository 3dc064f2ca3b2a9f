using System.Numerics;

namespace Splashmoor.Engine.Rendering;

/// <summary>Ready-made meshes: a flat grid, a box, a sphere. Triangles wind counter-clockwise seen from outside.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// A flat grid on XZ centred on the origin: <paramref name="columns"/> vertices along X by <paramref name="rows"/> along Z,
    /// spanning <paramref name="width"/> by <paramref name="depth"/> metres, normals up, UVs from 0 to 1.
    /// Vertex (x, z) sits at index z * columns + x.
    /// </summary>
    public static Mesh Grid(int columns, int rows, float width, float depth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 2);
        if (!(width > 0f) || !(depth > 0f) || !float.IsFinite(width) || !float.IsFinite(depth))
            throw new ArgumentOutOfRangeException(nameof(width), "A grid's size is finite and above zero both ways.");

        var vertices = new Vector3[columns * rows];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var z = 0; z < rows; z++)
            for (var x = 0; x < columns; x++)
            {
                var u = x / (float)(columns - 1);
                var v = z / (float)(rows - 1);
                var i = z * columns + x;
                vertices[i] = new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth);
                normals[i] = Vector3.UnitY;
                uv[i] = new Vector2(u, v);
            }

        var triangles = new int[(columns - 1) * (rows - 1) * 6];
        var t = 0;
        for (var z = 0; z < rows - 1; z++)
            for (var x = 0; x < columns - 1; x++)
            {
                var i = z * columns + x;
                triangles[t++] = i;
                triangles[t++] = i + columns;
                triangles[t++] = i + 1;
                triangles[t++] = i + 1;
                triangles[t++] = i + columns;
                triangles[t++] = i + columns + 1;
            }
        return Build("Grid", vertices, triangles, normals, uv);
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin, four vertices a face so that each face has its own normal.</summary>
    public static Mesh Box(Vector3 size)
    {
        if (!(size.X > 0f) || !(size.Y > 0f) || !(size.Z > 0f))
            throw new ArgumentOutOfRangeException(nameof(size), size, "A box's edges are above zero.");
        var half = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        for (var f = 0; f < 6; f++)
        {
            var n = axes[f];
            // Two edges of the face, with u × v along the outward normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
            var v = Vector3.Cross(n, u);
            for (var c = 0; c < 4; c++)
            {
                var su = c is 1 or 2 ? 1f : -1f;
                var sv = c >= 2 ? 1f : -1f;
                vertices[f * 4 + c] = (n + u * su + v * sv) * half;
                normals[f * 4 + c] = n;
                uv[f * 4 + c] = new Vector2((su + 1f) / 2f, (sv + 1f) / 2f);
            }
            var b = f * 4;
            ReadOnlySpan<int> quad = [b, b + 1, b + 2, b, b + 2, b + 3];
            quad.CopyTo(triangles.AsSpan(f * 6));
        }
        return Build("Box", vertices, triangles, normals, uv);
    }

    /// <summary>A UV sphere of <paramref name="radius"/> with <paramref name="segments"/> slices around Y and <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 8)
    {
        if (!(radius > 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius is above zero.");
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);

        var columns = segments + 1;
        var vertices = new Vector3[columns * (rings + 1)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), -MathF.Sin(polar) * MathF.Sin(azimuth));
                var i = r * columns + s;
                vertices[i] = n * radius;
                normals[i] = n;
                uv[i] = new Vector2(s / (float)segments, 1f - r / (float)rings);
            }
        }

        var triangles = new List<int>(segments * rings * 6);
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = r * columns + s;
                var below = a + columns;
                if (r > 0) triangles.AddRange([a, below, a + 1]);
                if (r < rings - 1) triangles.AddRange([a + 1, below, below + 1]);
            }
        return Build("Sphere", vertices, [.. triangles], normals, uv);
    }

    private static Mesh Build(string name, Vector3[] vertices, int[] triangles, Vector3[] normals, Vector2[] uv)
    {
        var mesh = new Mesh { Name = name, Vertices = vertices, Triangles = triangles, Normals = normals, UV = uv };
        return mesh;
    }
}
