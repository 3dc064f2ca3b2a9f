/*
 * Hands the engine's physics callbacks to the active state's actions: each override passes its
 * flag, hook and argument to Forward, which runs the hook and then RunChain for a transition that
 * an action has requested. Unlike Update and FixedUpdate, the overrides do not check Host, so a
 * sub-machine takes its callbacks directly.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;

namespace Splashmoor.Fsm.Machines;

public sealed partial class StateMachine
{
    protected override void OnCollisionEnter(Collision collision) =>
        Forward(PhysicsCallbacks.CollisionEnter, ActionHook.CollisionEnter, collision);

    protected override void OnCollisionStay(Collision collision) =>
        Forward(PhysicsCallbacks.CollisionStay, ActionHook.CollisionStay, collision);

    protected override void OnCollisionExit(Collision collision) =>
        Forward(PhysicsCallbacks.CollisionExit, ActionHook.CollisionExit, collision);

    protected override void OnControllerColliderHit(ControllerColliderHit hit) =>
        Forward(PhysicsCallbacks.ControllerColliderHit, ActionHook.ControllerColliderHit, hit);

    protected override void OnParticleCollision(GameObject other) =>
        Forward(PhysicsCallbacks.ParticleCollision, ActionHook.ParticleCollision, other);

    // Only states whose actions asked for a kind at preprocessing see it, and only those actions.
    internal void Forward(PhysicsCallbacks kind, ActionHook hook, object argument)
    {
        // The state's flags are the union of its actions' flags, gathered in Initialize, so an
        // unwanted kind is dropped before the loop.
        if (!IsRunning || ActiveState is not { } state || (state.RequestedCallbacks & kind) == 0) return;
        var actions = state.ActionArray;
        // A pending transition ends the pass, so later actions miss this callback.
        for (var i = 0; i < actions.Length && _pending is null; i++)
        {
            var action = actions[i];
            if (action.Entered && !action.Finished && (action.RequestedCallbacks & kind) != 0)
                Run(action, hook, argument);
        }
        RunChain();
    }
}
