using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Gives the object's mesh filter (and its mesh collider, if any) a ready-made mesh when the object wakes,
/// so that content can ask for a water grid, a hull or a buoy by its size instead of listing vertices.
/// </summary>
[ContentType]
internal sealed class MeshShape : Component
{
    public MeshShapeKind shape = MeshShapeKind.Box;

    /// <summary>Box, hull and marker: their size. Grid: width and depth in X and Z.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Grid: vertices along X and along Z.</summary>
    public int columns = 2;

    public int rows = 2;

    /// <summary>Sphere: its radius and how finely it is cut.</summary>
    public float radius = 0.5f;

    public int segments = 16;

    protected override void Awake()
    {
        var mesh = shape switch
        {
            MeshShapeKind.Grid => MeshBuilder.Grid(columns, rows, size.X, size.Z),
            MeshShapeKind.Sphere => MeshBuilder.Sphere(radius, segments, Math.Max(3, segments / 2)),
            MeshShapeKind.Hull => ShapeMeshes.Hull(size),
            MeshShapeKind.Rider => ShapeMeshes.Rider(),
            MeshShapeKind.Marker => ShapeMeshes.Marker(size),
            _ => MeshBuilder.Box(size),
        };
        mesh.Name = $"{GameObject.Name} {shape}";
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        if (GetComponent<MeshCollider>() is { } collider)
            collider.SharedMesh = mesh;
    }
}
