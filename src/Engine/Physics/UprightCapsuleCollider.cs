using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Splashmoor.Engine.Physics;

/// <summary>The base of the capsules that stand along the object's Y axis: the capsule collider and the character controller.</summary>
public abstract class UprightCapsuleCollider : PrimitiveCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    private protected UprightCapsuleCollider() { }

    public float Radius
    {
        get => _radius;
        set { _radius = Guard.Positive(value, nameof(value)); GeometryChanged(); }
    }

    /// <summary>End to end, the caps included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set { _height = Guard.Positive(value, nameof(value)); GeometryChanged(); }
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> shapes)
    {
        // Scaled as the object is: the radius by the wider horizontal axis, the height by Y.
        var (radius, halfLength) = Dimensions(pose.AbsScale);
        RigidBodyShape capsule = halfLength > 0f ? new CapsuleShape(radius, 2f * halfLength) : new SphereShape(radius);
        shapes.Add(Place(capsule, pose, Center));
    }

    /// <summary>The radius and half the length of the straight part between the caps under <paramref name="scale"/>; no length when the caps meet.</summary>
    internal (float Radius, float HalfLength) Dimensions(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        var r = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), 1e-4f);
        var half = _height * scale.Y * 0.5f - r;
        return (r, half > 5e-5f ? half : 0f);
    }
}
