using System.Numerics;

namespace Splashmoor.Engine.Physics;

/// <summary>The base of the colliders that are one convex primitive placed at a centre in the object's local space.</summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 _center;

    private protected PrimitiveCollider() { }

    public Vector3 Center
    {
        get => _center;
        set { Guard.Finite(value, nameof(value)); _center = value; GeometryChanged(); }
    }
}
