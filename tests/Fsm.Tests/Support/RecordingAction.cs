/*
 * Writes each hook it receives to a shared probe as "label.hook", so tests can check the order
 * across several actions. The probe is optional; without one the action still sends and finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;

namespace Splashmoor.Fsm.Tests.Support;

/// <summary>Records its hooks; on entering it may send an event to its own machine, and it finishes unless told to stay.</summary>
public sealed class RecordingAction : FsmStateAction
{
    public Probe? probe;
    public string label = "a";
    public string? sendOnEnter;
    public bool stay;
    public PhysicsCallbacks wants;
    public Action<RecordingAction>? onEnter;

    /// <summary>
    /// Asks for the physics callbacks set in wants, so that field must be set before preprocessing.
    /// </summary>
    public override void OnPreprocess() => ReceivePhysicsCallbacks(wants);

    public override void OnEnter()
    {
        probe?.Add(label + ".enter");
        onEnter?.Invoke(this);
        // Sent between "enter" and "entered", so the probe shows what the event causes before this
        // hook returns.
        if (sendOnEnter is not null)
            Fsm.SendEvent(sendOnEnter);
        probe?.Add(label + ".entered");
        if (!stay) Finish();
    }

    public override void OnUpdate() => probe?.Add(label + ".update");

    public override void OnExit() => probe?.Add(label + ".exit");

    public override void DoCollisionEnter(Collision collision) => probe?.Add(label + ".collisionEnter");

    public override void DoParticleCollision(GameObject other) => probe?.Add(label + ".particle:" + other.Name);

    public override void DoControllerColliderHit(ControllerColliderHit hit) => probe?.Add(label + ".controllerHit");
}
