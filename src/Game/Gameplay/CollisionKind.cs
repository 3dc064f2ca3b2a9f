using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Gameplay;

/// <summary>The physics callback a collision action listens to.</summary>
[ContentType]
public enum CollisionKind
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    ControllerColliderHit,
    ParticleCollision,
}
