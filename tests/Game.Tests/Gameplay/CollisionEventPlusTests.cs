/*
 * Checks which touches make the CollisionEventPlus action send its event, and what it stores about
 * them. Listen puts the action on an object inside a small machine that counts the events sent and
 * keeps the object hit and the force in variables. The tests then cause a touch in one of three
 * ways: a ball dropped on a pad, a character controller moved into a wall, or a particle shot at a
 * target. After stepping the world they read the variables through the returned Listener.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Gameplay;
using static Splashmoor.Game.Gameplay.CollisionEventPlus;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class CollisionEventPlusTests : IDisposable
{
    /// <summary>
    /// Tells Listen to leave the action's layer unset; the -1 itself is not handed to the action.
    /// </summary>
    private const int NoLayer = -1;

    private readonly GameplayWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A null tag leaves the action's tag unset, which does not match even an "Untagged" ball, and
    /// tags differ by case: "ball" does not match "Ball". LayerOnly without a layer accepts the
    /// ball on layer 0. The last row uses an undefined option, which sends nothing although both
    /// tag and layer agree.
    /// </summary>
    [Theory]
    [InlineData(Options.ColliderOnly, "Ball", NoLayer, "Ball", 0, true)]
    [InlineData(Options.ColliderOnly, null, NoLayer, "Untagged", 0, false)]
    [InlineData(Options.ColliderOnly, "ball", NoLayer, "Ball", 0, false)]
    [InlineData(Options.LayerOnly, null, NoLayer, "Ball", 0, true)]
    [InlineData(Options.LayerOnly, null, 3, "Ball", 3, true)]
    [InlineData(Options.LayerOnly, "Ball", 3, "Ball", 4, false)]
    [InlineData(Options.ColliderOrLayer, "Ball", 3, "Ball", 0, true)]
    [InlineData(Options.ColliderOrLayer, "Other", 3, "Ball", 3, true)]
    [InlineData(Options.ColliderOrLayer, "Other", 3, "Ball", 0, false)]
    [InlineData(Options.ColliderAndLayer, "Ball", 3, "Ball", 3, true)]
    [InlineData(Options.ColliderAndLayer, "Ball", 3, "Ball", 0, false)]
    [InlineData((Options)7, "Ball", 0, "Ball", 0, false)]
    public void ContactBegins_ByOptions_SendsOnlyForAMatchingObject(Options options, string? tag, int layer, string ballTag, int ballLayer, bool sends)
    {
        var listener = Listen(Pad(), CollisionKind.CollisionEnter, options, tag, layer);
        var ball = DropBall(ballTag, ballLayer);

        StepUntilResting(ball);

        Assert.Equal(sends ? 1 : 0, listener.Count.Value);
        Assert.Equal(sends ? ball : null, listener.Hit.Value);
        // The ball's centre falls 1.5, from 2.5 to 1.0, which at a gravity of 9.81 gives a landing
        // speed of about 5.4; the range leaves room around that.
        if (sends) Assert.InRange(listener.Force.Value, 4f, 8f);
    }

    [Fact]
    public void ContactEnds_ListeningForTheEnd_SendsOnlyWhenTheTouchEnds()
    {
        var listener = Listen(Pad(), CollisionKind.CollisionExit, Options.ColliderOnly, "Ball", NoLayer);
        var ball = DropBall("Ball", 0);
        StepUntilResting(ball);
        // The touch has begun and lasted by now, so a count of zero shows that neither is taken
        // for its end.
        Assert.Equal(0, listener.Count.Value);

        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 8f, 0f);
        _world.Step(20);

        Assert.Equal(1, listener.Count.Value);
        Assert.Same(ball, listener.Hit.Value);
    }

    [Fact]
    public void ContactStays_ListeningForStays_SendsOnEveryPhysicsStepOfTheTouch()
    {
        var listener = Listen(Pad(), CollisionKind.CollisionStay, Options.LayerOnly, null, NoLayer);
        StepUntilResting(DropBall("Ball", 0));
        // Stays were already counted while the ball settled, so the ten further ones are measured
        // from here.
        var before = listener.Count.Value;

        // The frame length is given so that each frame holds one physics step. Ten frames add
        // exactly ten only if the machine is back in its listening state before the next stay.
        _world.Step(10, 0.02f);

        Assert.True(before > 0);
        Assert.Equal(before + 10, listener.Count.Value);
    }

    [Theory]
    [InlineData(CollisionKind.ControllerColliderHit, Options.ColliderOnly, "Wall", NoLayer, true)]
    [InlineData(CollisionKind.ControllerColliderHit, Options.LayerOnly, null, 2, true)]
    [InlineData(CollisionKind.ControllerColliderHit, Options.ColliderOrLayer, "Other", 2, true)]
    [InlineData(CollisionKind.ControllerColliderHit, Options.ColliderAndLayer, "Wall", 3, false)]
    [InlineData(CollisionKind.CollisionEnter, Options.ColliderOnly, "Wall", NoLayer, false)]
    public void ControllerHit_ByOptions_StoresTheWallAndZeroForce(CollisionKind kind, Options options, string? tag, int layer, bool sends)
    {
        var wall = _world.Create("Wall");
        (wall.Tag, wall.Layer, wall.Transform.Position) = ("Wall", 2, new Vector3(3f, 1.5f, 0f));
        // The wall's near face stands at x = 2.5 and it reaches from y = 0 to 3, so the walker's
        // move of 5 along X runs into it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 10f);
        var walker = _world.Create("Walker");
        walker.Transform.Position = new Vector3(0f, 1.55f, 0f);
        var controller = walker.AddComponent<CharacterController>();
        var listener = Listen(walker, kind, options, tag, layer);
        // Enters the listening state before the move; a hit made earlier would find no action to
        // take it.
        _world.Step();

        controller.Move(new Vector3(5f, 0f, 0f));
        _world.Step();

        Assert.Equal(sends ? 1 : 0, listener.Count.Value);
        Assert.Equal(sends ? wall : null, listener.Hit.Value);
        Assert.Equal(sends ? 0f : -1f, listener.Force.Value);
    }

    /// <summary>
    /// For particles the tag counts under every option: LayerOnly and ColliderOrLayer send nothing
    /// for the tag "Other" although layer 5 is the target's own.
    /// </summary>
    [Theory]
    [InlineData(Options.ColliderOnly, "Target", NoLayer, true)]
    [InlineData(Options.LayerOnly, "Target", 5, true)]
    [InlineData(Options.ColliderOrLayer, "Target", NoLayer, true)]
    [InlineData(Options.ColliderAndLayer, "Target", 5, true)]
    [InlineData(Options.ColliderAndLayer, "Target", 4, false)]
    [InlineData(Options.LayerOnly, "Other", 5, false)]
    [InlineData(Options.ColliderOrLayer, "Other", 5, false)]
    public void ParticleHit_ByOptions_AlsoNeedsTheTagToMatch(Options options, string tag, int layer, bool sends)
    {
        var (hose, target) = Hose();
        var listener = Listen(hose.GameObject, CollisionKind.ParticleCollision, options, tag, layer);
        _world.Step();

        hose.Emit(1);
        _world.StepUntil(() => hose.ParticleCount == 0);

        Assert.Equal(sends ? 1 : 0, listener.Count.Value);
        Assert.Equal(sends ? target : null, listener.Hit.Value);
        Assert.Equal(sends ? 0f : -1f, listener.Force.Value);
    }

    [Fact]
    public void ParticleHit_OtherObjectHasNoCollider_DoesNotMatch()
    {
        var (hose, target) = Hose();
        // Here the target listens and the hose is the other object. Its tag fits, so only its
        // missing collider can explain the zero.
        hose.GameObject.Tag = "Hose";
        var listener = Listen(target, CollisionKind.ParticleCollision, Options.ColliderOnly, "Hose", NoLayer);
        _world.Step();

        hose.Emit(1);
        _world.StepUntil(() => hose.ParticleCount == 0);

        Assert.Equal(0, listener.Count.Value);
    }

    [Fact]
    public void ContactBegins_NoEventSet_StillStoresTheObject()
    {
        var listener = Listen(Pad(), CollisionKind.CollisionEnter, Options.ColliderOnly, "Ball", NoLayer);
        // Cleared before the first step; the object is stored on a match whether or not there is
        // an event to send.
        listener.Action.sendEvent = null;
        var ball = DropBall("Ball", 0);

        StepUntilResting(ball);

        Assert.Equal(0, listener.Count.Value);
        Assert.Same(ball, listener.Hit.Value);
    }

    /// <summary>
    /// Holds the machine's live variables, so their values are read after stepping.
    /// </summary>
    private sealed record Listener(CollisionEventPlus Action, FsmInt Count, FsmGameObject Hit, FsmFloat Force);

    // Listens in one state; each event it sends passes through a state that counts it and comes back.
    private static Listener Listen(GameObject owner, CollisionKind kind, Options options, string? tag, int layer)
    {
        var fsm = owner.AddComponent<StateMachine>();
        var count = fsm.Variables.Add(new FsmInt("count", 0));
        var hit = fsm.Variables.Add(new FsmGameObject("hit", null));
        // Starts at -1 so that a stored force of 0 can be told from none stored at all.
        var force = fsm.Variables.Add(new FsmFloat("force", -1f));
        var listen = fsm.AddState("Listen");
        var action = listen.AddAction<CollisionEventPlus>(a =>
        {
            (a.collision, a.options, a.sendEvent) = (kind, options, new FsmEvent("HIT"));
            if (tag is not null) a.collideTag = new FsmString(tag);
            if (layer != NoLayer) a.collideLayer = new FsmInt(layer);
            a.storeCollideObject = FsmVariable.Reference<FsmGameObject>("hit");
            a.storeForce = FsmVariable.Reference<FsmFloat>("force");
        });
        listen.AddTransition("HIT", "Count");
        var counting = fsm.AddState("Count");
        counting.AddAction<IntAdd>(a => a.intVariable = FsmVariable.Reference<FsmInt>("count"));
        // Counting finishes at once and leads back to Listen, which enters the action again for
        // the next touch.
        counting.AddTransition(FsmEvent.FinishedName, "Listen");
        return new Listener(action, count, hit, force);
    }

    private GameObject Pad()
    {
        // Left at the origin with a height of 1, so its top is at y = 0.5.
        var pad = _world.Create("Pad");
        pad.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        return pad;
    }

    private GameObject DropBall(string tag, int layer)
    {
        var (ball, _) = _world.Ball(new Vector3(0f, 2.5f, 0f), 0.5f);
        (ball.Tag, ball.Layer) = (tag, layer);
        return ball;
    }

    private (ParticleSystem Hose, GameObject Target) Hose()
    {
        var target = _world.Create("Target");
        (target.Tag, target.Layer) = ("Target", 5);
        // The particle flies straight along -Z, as gravity is off, and meets the near face at z =
        // -4.5 after about 0.45 seconds at speed 10.
        target.Transform.Position = new Vector3(0f, 0f, -5f);
        target.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        var hose = _world.Create("Hose").AddComponent<ParticleSystem>();
        (hose.StartSpeed, hose.GravityModifier) = (10f, 0f);
        return (hose, target);
    }

    private void StepUntilResting(GameObject ball)
    {
        // A ball of radius 0.5 rests on the pad with its centre at 1.0. The wait ends just above
        // that, possibly before the touch, so ten more steps let the contact happen and settle.
        _world.StepUntil(() => ball.Transform.Position.Y < 1.05f);
        _world.Step(10);
    }
}
