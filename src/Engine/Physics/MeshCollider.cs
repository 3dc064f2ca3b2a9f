using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Engine.Physics;

/// <summary>
/// A collider made from a mesh: its triangles as they are, or their convex hull when <see cref="Convex"/> is set.
/// The shape is built when a mesh is assigned, the same one again included; writing to the mesh alone changes nothing,
/// so that a surface deformed every frame does not rebuild its collider every frame.
/// </summary>
[ContentType]
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private bool _convex;
    private int _ownVersion;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownVersion++;
            // Baked now, from the mesh as it stands at assignment.
            if (Binding is not null)
                World.Physics.Rebind(this);
        }
    }

    /// <summary>Collide as the hull around the vertices; the form a moving body should use.</summary>
    public bool Convex
    {
        get => _convex;
        set { _convex = value; _ownVersion++; }
    }

    internal override int GeometryVersion => unchecked(base.GeometryVersion + _ownVersion);

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> shapes)
    {
        if (_sharedMesh is not { VertexCount: > 0 } mesh) return;
        var source = mesh.VertexSpan;
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
            vertices[i] = JitterMath.ToJitter(pose.Apply(source[i]));

        if (_convex)
        {
            shapes.Add(new PointCloudShape(vertices));
            return;
        }
        if (mesh.TriangleSpan.Length == 0) return;
        var triangles = new TriangleMesh(vertices, mesh.TriangleSpan, true);
        shapes.AddRange(TriangleShape.CreateAllShapes(triangles));
    }
}
