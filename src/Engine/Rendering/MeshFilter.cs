using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Rendering;

/// <summary>
/// Holds the mesh an object shows. <see cref="SharedMesh"/> may be shared among objects;
/// <see cref="Mesh"/> gives this object its own copy on first request, so changing it never touches the shared one.
/// </summary>
[ContentType]
public sealed class MeshFilter : Component
{
    private Mesh? _instance;

    public Mesh? SharedMesh
    {
        get => _instance ?? field;
        set
        {
            field = value;
            _instance = null;
        }
    }

    /// <summary>This object's own copy, made on the first request.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_instance is null && SharedMesh is { } shared)
                _instance = shared.Clone();
            return _instance;
        }
        set
        {
            _instance = value;
        }
    }

    public bool HasOwnMesh => _instance is not null;
}
