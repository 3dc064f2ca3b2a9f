using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>
/// A kinematic capsule standing along Y that moves only when asked. <see cref="Move"/> slides along what it meets,
/// and raises <see cref="Component.OnControllerColliderHit"/> on the object's components for each collider it touched.
/// Rigid bodies stop it as walls do; a component that wants to push them does so from the hit.
/// </summary>
[ContentType]
public sealed class CharacterController : UprightCapsuleCollider
{
    private float _skinWidth = 0.02f;

    /// <summary>The gap kept between the capsule and what it stops against, so the next move does not start inside it.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set { _skinWidth = Guard.Positive(value, nameof(value)); GeometryChanged(); }
    }

    /// <summary>True when the last move ended standing on something.</summary>
    public bool IsGrounded => (CollisionSides & CollisionSides.Below) != 0;

    /// <summary>Where the last move touched something.</summary>
    public CollisionSides CollisionSides { get; private set; }

    /// <summary>The last move's displacement over the frame's delta.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> metres, stopping at and sliding along colliders; triggers are passed through.</summary>
    public CollisionSides Move(Vector3 motion)
    {
        Guard.Finite(motion, nameof(motion));
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var start = Transform.Position;
        var result = World.Physics.MoveController(this, motion);
        CollisionSides = result.Flags;
        var delta = World.Time.Delta;
        Velocity = delta > 0f ? (Transform.Position - start) / delta : Vector3.Zero;
        foreach (var hit in result.Hits)
            PhysicsEvents.Send(GameObject, static (c, h) => c.OnControllerColliderHit(h), hit);
        return result.Flags;
    }
}
