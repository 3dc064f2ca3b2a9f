using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Splashmoor.Engine.Physics;

/// <summary>The simulation shapes built for one collider, the body they hang on, and what they were built from.</summary>
internal sealed class ColliderBinding(Collider collider, Jitter2.Dynamics.RigidBody body, Rigidbody? owner)
{
    public Collider Collider { get; } = collider;

    public Jitter2.Dynamics.RigidBody Body { get; } = body;

    /// <summary>The rigid body whose simulated body carries the shapes; none when the collider has a body of its own.</summary>
    public Rigidbody? Owner { get; } = owner;

    public List<RigidBodyShape> Shapes { get; } = [];

    public int GeometryVersion { get; set; }

    public ShapePose Pose { get; set; }

    /// <summary>The world pose last given to a body of the collider's own.</summary>
    public (Vector3 Position, Quaternion Rotation) PlacedAt { get; set; }

    public bool OwnsBody => Owner is null;
}
