/*
 * Supplies a body with one Jitter sphere, computed from the stored radius and centre whenever
 * CreateShapes runs; the radius setter just validates, stores and signals the change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

[ContentType]
public sealed class SphereCollider : PrimitiveCollider
{
    private float _radius = 0.5f;

    /// <summary>Metres in the object's local space; the largest axis of the object's scale applies.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = Guard.Positive(value, nameof(value)); GeometryChanged(); }
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> shapes)
    {
        var scale = pose.AbsScale;
        // Mirrored axes count by size: radius 0.5 under scale (1, -3, 2) gives 1.5.
        var radius = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // The floor keeps an object scaled to zero from producing a sphere of zero radius.
        shapes.Add(Place(new SphereShape(MathF.Max(radius, 1e-4f)), pose, Center));
    }
}
