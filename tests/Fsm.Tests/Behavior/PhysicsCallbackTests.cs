/*
 * Checks that physics callbacks get from a machine to the actions of its active state that asked
 * for them. Two tests hand a callback to Forward directly, which needs no simulation, and one lets
 * a ball fall on a box so that the engine raises it. RecordingAction asks through its wants field,
 * HitAction by calling ReceivePhysicsCallbacks in OnPreprocess. The world must be stepped before a
 * callback is forwarded, so that a state is active.
 */
using System.Numerics;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Tests.Support;

namespace Splashmoor.Fsm.Tests.Behavior;

public class PhysicsCallbackTests
{
    [Fact]
    public void ParticleCollision_ReachesOnlyActionsOfTheActiveStateThatAskedForIt()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var fsm = w.Machine();
        var listening = fsm.AddState("Listening");
        listening.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "asked"; x.stay = true; x.wants = PhysicsCallbacks.ParticleCollision; });
        // This action asked for a different callback and the next one for none; both are active,
        // so being in the active state is not enough to be called.
        listening.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "other"; x.stay = true; x.wants = PhysicsCallbacks.CollisionEnter; });
        listening.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "silent"; x.stay = true; });
        listening.AddTransition("GO", "Deaf");
        fsm.AddState("Deaf").AddAction<RecordingAction>(x => { x.probe = probe; x.label = "deaf"; x.stay = true; });
        var drop = w.World.CreateGameObject("drop");
        w.Step();
        probe.Calls.Clear();

        fsm.Forward(PhysicsCallbacks.ParticleCollision, ActionHook.ParticleCollision, drop);
        Assert.Equal(["asked.particle:drop"], probe.Calls);

        fsm.SendEvent("GO");
        probe.Calls.Clear();
        fsm.Forward(PhysicsCallbacks.ParticleCollision, ActionHook.ParticleCollision, drop);
        // Nothing in Deaf asked for collisions, so the null argument is expected to reach no
        // action.
        fsm.Forward(PhysicsCallbacks.CollisionEnter, ActionHook.CollisionEnter, null!);
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void CollisionEnter_FromARealContact_ReachesTheActionThatAskedOnce()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var ground = w.World.CreateGameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var ball = w.World.CreateGameObject("ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        // The machine sits on the ball's own object, next to the collider and body, so the contact
        // is reported to the object that owns the machine.
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var fsm = w.Machine(on: ball);
        var s = fsm.AddState("Falling");
        s.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "asked"; x.stay = true; x.wants = PhysicsCallbacks.CollisionEnter; });
        s.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "other"; x.stay = true; x.wants = PhysicsCallbacks.ControllerColliderHit; });

        // Steps until the first contact is recorded, for at most 200 frames of 0.02 seconds, or 4
        // simulated seconds, so a missing callback fails the count below instead of looping
        // forever.
        for (var i = 0; i < 200 && !probe.Calls.Contains("asked.collisionEnter"); i++)
            w.Step(1, 0.02f);
        // Ten more frames let the ball go on touching the ground, where a repeated enter call for
        // the same contact would raise the count above 1.
        w.Step(10, 0.02f);

        Assert.Equal(1, probe.Calls.Count(c => c == "asked.collisionEnter"));
        Assert.DoesNotContain("other.collisionEnter", probe.Calls);
    }

    [Fact]
    public void PhysicsCallback_ActionSendsEvent_MachineLeavesTheState()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        var s = fsm.AddState("Listening");
        s.AddAction<HitAction>();
        s.AddTransition("HIT", "Hit");
        fsm.AddState("Hit").AddAction<RecordingAction>(x => x.stay = true);
        w.Step();

        // No step follows, so the HIT sent inside the callback must have moved the machine by the
        // time Forward returns.
        fsm.Forward(PhysicsCallbacks.ParticleCollision, ActionHook.ParticleCollision, w.World.CreateGameObject("x"));

        Assert.Equal("Hit", fsm.ActiveStateName);
    }

    private sealed class HitAction : FsmStateAction
    {
        public override void OnPreprocess() => ReceivePhysicsCallbacks(PhysicsCallbacks.ParticleCollision);

        public override void DoParticleCollision(Engine.Core.GameObject other) => Fsm.SendEvent("HIT");
    }
}
