using System.Numerics;
using Raylib_cs;
using EngineMesh = Splashmoor.Engine.Rendering.Mesh;

namespace Splashmoor.App.Rendering;

/// <summary>
/// One engine mesh on the graphics card. It follows the mesh's version: unchanged, nothing is sent;
/// new positions, normals or UVs refill the buffers in place; a new shape (counts or triangles) uploads afresh.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // The graphics layer indexes with 16 bits; bigger meshes are drawn as plain triangle lists.
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private Raylib_cs.Mesh _mesh;
    private int[] _triangles = [];
    private int _sourceVertexCount = -1;
    private int _version = int.MinValue;
    private bool _indexed;

    public Raylib_cs.Mesh Mesh => _mesh;

    public bool IsDrawable => _mesh.VaoId != 0 && _mesh.TriangleCount > 0;

    public bool HasNormals { get; private set; }

    /// <summary>Full uploads so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>In-place buffer refills so far.</summary>
    public int Refills { get; private set; }

    /// <summary>Marks the mesh as drawn this frame; meshes left unmarked are released.</summary>
    public bool Used { get; set; }

    public void Sync(EngineMesh source)
    {
        if (source.Version == _version) return;
        _version = source.Version;
        var triangles = source.TriangleSpan;
        if (source.VertexCount != _sourceVertexCount || !triangles.SequenceEqual(_triangles))
        {
            Upload(source);
            return;
        }
        if (_mesh.VaoId == 0) return;
        FillAttributes(source);
        var count = _mesh.VertexCount;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, count * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, count * 3 * sizeof(float), 0);
        Refills++;
    }

    private void Upload(EngineMesh source)
    {
        Release();
        _sourceVertexCount = source.VertexCount;
        _triangles = source.TriangleSpan.ToArray();
        if (_triangles.Length == 0 || source.VertexCount == 0) return;

        _indexed = source.VertexCount <= MaxIndexedVertices;
        var gpuVertices = _indexed ? source.VertexCount : _triangles.Length;
        _mesh = new Raylib_cs.Mesh(gpuVertices, _triangles.Length / 3);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocNormals();
        if (_indexed)
        {
            _mesh.AllocIndices();
            var indices = _mesh.IndicesAs<ushort>();
            for (var i = 0; i < _triangles.Length; i++)
                indices[i] = (ushort)_triangles[i];
        }
        FillAttributes(source);
        Raylib.UploadMesh(ref _mesh, true);
        Uploads++;
    }

    private void FillAttributes(EngineMesh source)
    {
        Gather(source.VertexSpan, _mesh.VerticesAs<Vector3>());
        var normals = source.NormalSpan;
        HasNormals = normals.Length == source.VertexCount;
        if (HasNormals) Gather(normals, _mesh.NormalsAs<Vector3>());
        else _mesh.NormalsAs<Vector3>().Clear();
        var uv = source.UVSpan;
        if (uv.Length == source.VertexCount) Gather(uv, _mesh.TexCoordsAs<Vector2>());
        else _mesh.TexCoordsAs<Vector2>().Clear();
    }

    private void Gather<T>(ReadOnlySpan<T> source, Span<T> destination)
    {
        if (_indexed)
        {
            source.CopyTo(destination);
            return;
        }
        for (var i = 0; i < _triangles.Length; i++)
            destination[i] = source[_triangles[i]];
    }

    private void Release()
    {
        if (_mesh.VaoId != 0 || _mesh.Vertices != null)
            Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }

    public void Dispose() => Release();
}
