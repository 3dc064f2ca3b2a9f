using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Splashmoor.Engine.Physics;

/// <summary>A capsule standing along the object's Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center
    {
        get => _center;
        set { Guard.Finite(value, nameof(value)); _center = value; GeometryChanged(); }
    }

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

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> shapes) =>
        shapes.Add(Place(CreateCapsule(_radius, _height, pose.AbsScale), pose, _center));

    /// <summary>A Y-axis capsule scaled by an object's scale: the radius by the wider horizontal axis, the height by Y.</summary>
    internal static RigidBodyShape CreateCapsule(float radius, float height, Vector3 scale)
    {
        var (r, halfLength) = Dimensions(radius, height, scale);
        return halfLength > 0f ? new CapsuleShape(r, 2f * halfLength) : new SphereShape(r);
    }

    /// <summary>The scaled radius and half the length of the straight part between the caps; none when the caps meet.</summary>
    internal static (float Radius, float HalfLength) Dimensions(float radius, float height, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        var r = MathF.Max(radius * MathF.Max(scale.X, scale.Z), 1e-4f);
        var half = height * scale.Y * 0.5f - r;
        return (r, half > 5e-5f ? half : 0f);
    }
}
