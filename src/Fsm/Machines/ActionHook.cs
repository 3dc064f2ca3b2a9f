/*
 * Tells StateMachine.Run which action method to call and names it in failures.
 */
namespace Splashmoor.Fsm.Machines;

internal enum ActionHook
{
    Preprocess,
    Enter,
    Update,
    FixedUpdate,
    Exit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    ControllerColliderHit,
    ParticleCollision,
}
