using System.Numerics;

namespace Splashmoor.Engine.Rendering;

/// <summary>
/// Vertices, triangles, normals and UVs. Reads hand out copies; every write raises <see cref="Version"/>,
/// which renderers and colliders compare to know when to rebuild.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    // Kept with the triangles, so that a per-frame vertex write need not scan them.
    private int _maxTriangleIndex = -1;
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];

    public string Name { get; set; } = "Mesh";

    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>A copy of the vertex positions; assigning copies them in.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>A copy of the triangle list, three vertex indices a triangle.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set => SetTriangles(value);
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _normals = (Vector3[])value.Clone();
            Version++;
        }
    }

    public Vector2[] UV
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _uv = (Vector2[])value.Clone();
            Version++;
        }
    }

    /// <summary>The vertex positions without a copy, for readers on hot paths.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Vector2> UVSpan => _uv;

    /// <summary>Copies the vertex positions into <paramref name="destination"/>, which holds at least <see cref="VertexCount"/>.</summary>
    public void CopyVertices(Span<Vector3> destination) => _vertices.CopyTo(destination);

    /// <summary>Copies positions in; the array is reused when the count is unchanged, so a per-frame write allocates nothing.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (_maxTriangleIndex >= vertices.Length)
            throw new ArgumentException($"The triangles index vertex {_maxTriangleIndex}, past the {vertices.Length} vertices given.", nameof(vertices));
        if (_vertices.Length != vertices.Length)
            _vertices = new Vector3[vertices.Length];
        vertices.CopyTo(_vertices);
        Version++;
    }

    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"A triangle list holds three indices a triangle, not {triangles.Length}.", nameof(triangles));
        foreach (var index in triangles)
            if (index < 0 || index >= _vertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {_vertices.Length} vertices.", nameof(triangles));
        _triangles = triangles.ToArray();
        _maxTriangleIndex = MaxIndex(_triangles);
        Version++;
    }

    /// <summary>Normals from the triangles, each vertex the normalised sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        _normals = normals;
        Version++;
    }

    /// <summary>The smallest box that holds every vertex, in local coordinates.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    public Mesh Clone() => new()
    {
        Name = Name,
        _vertices = (Vector3[])_vertices.Clone(),
        _triangles = (int[])_triangles.Clone(),
        _maxTriangleIndex = _maxTriangleIndex,
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
    };

    private static int MaxIndex(int[] triangles)
    {
        var max = -1;
        foreach (var index in triangles)
            max = Math.Max(max, index);
        return max;
    }
}
