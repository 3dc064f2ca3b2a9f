namespace Splashmoor.Game.Gameplay;

/// <summary>The physics callback a collision action listens to.</summary>
public enum CollisionKind
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    ControllerColliderHit,
    ParticleCollision,
}
