/*
 * Gives the simulation a box built from the checked size, scaled by the pose and positioned
 * through Collider.Place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

[ContentType]
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space, each above zero.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // All three checks run before the assignment, so a rejected value leaves the old size
            // in place.
            Guard.Positive(value.X, nameof(value));
            Guard.Positive(value.Y, nameof(value));
            Guard.Positive(value.Z, nameof(value));
            _size = value;
            GeometryChanged();
        }
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> shapes)
    {
        var size = _size * pose.AbsScale;
        // Each scaled edge is raised to at least 0.0001, so a zero scale on one axis still yields
        // a box with volume.
        shapes.Add(Place(new BoxShape(JitterMath.ToJitter(Vector3.Max(size, new Vector3(1e-4f)))), pose, Center));
    }
}
