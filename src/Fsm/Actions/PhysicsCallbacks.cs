namespace Splashmoor.Fsm.Actions;

/// <summary>The physics callbacks an action can ask its machine to forward.</summary>
[Flags]
public enum PhysicsCallbacks
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    ControllerColliderHit = 8,
    ParticleCollision = 16,
}
