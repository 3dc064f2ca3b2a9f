using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>The base of the collision shapes; a trigger reports overlaps without pushing back.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
