using EngineMesh = Splashmoor.Engine.Rendering.Mesh;

namespace Splashmoor.App.Rendering;

/// <summary>The engine meshes on the graphics card, by identity; a mesh not drawn in a frame is released.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);

    public GpuMesh Get(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes.Add(mesh, gpu);
        }
        gpu.Sync(mesh);
        gpu.Used = true;
        return gpu;
    }

    public GpuMesh? Find(EngineMesh mesh) => _meshes.GetValueOrDefault(mesh);

    /// <summary>Releases the meshes that were not drawn since the last sweep.</summary>
    public void Sweep()
    {
        List<EngineMesh>? unused = null;
        foreach (var (mesh, gpu) in _meshes)
        {
            if (gpu.Used) gpu.Used = false;
            else (unused ??= []).Add(mesh);
        }
        if (unused is null) return;
        foreach (var mesh in unused)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
            gpu.Dispose();
        _meshes.Clear();
    }
}
