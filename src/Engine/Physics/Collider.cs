using System.Numerics;
using Jitter2.Collision.Shapes;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>
/// The base of the collision shapes. A collider moves with its attached rigid body; one without is static.
/// A trigger reports overlaps without pushing back.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private int _geometryVersion;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; GeometryChanged(); }
    }

    /// <summary>The enabled rigid body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (IsDestroyed) return null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } body)
                    return body;
            return null;
        }
    }

    /// <summary>Rises whenever the shape must be built again.</summary>
    internal virtual int GeometryVersion => _geometryVersion;

    /// <summary>A number the scene gives each collider, to order pairs.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>What the simulation holds for this collider while it is enabled.</summary>
    internal ColliderBinding? Binding { get; set; }

    /// <summary>Adds this collider's simulation shapes, placed by <paramref name="pose"/> in its body's frame.</summary>
    internal abstract void CreateShapes(in ShapePose pose, List<RigidBodyShape> shapes);

    private protected void GeometryChanged() => _geometryVersion++;

    protected internal override void OnEnable() => World.Physics.AddCollider(this);

    protected internal override void OnDisable() => World.Physics.RemoveCollider(this);

    /// <summary>A convex primitive, its offset and rotation in the body's frame applied when they are not identity.</summary>
    private protected static RigidBodyShape Place(RigidBodyShape shape, in ShapePose pose, Vector3 center)
    {
        var offset = pose.Translation + Vector3.Transform(center * pose.Scale, pose.Rotation);
        if (offset.LengthSquared() < 1e-12f && pose.Rotation.IsIdentity)
            return shape;
        return new TransformedShape(shape, JitterMath.ToJitter(offset), JitterMath.RotationScale(pose.Rotation, Vector3.One));
    }
}
