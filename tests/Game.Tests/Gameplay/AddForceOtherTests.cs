/*
 * Checks the AddForceOther action by the velocity it leaves on a rigid body. Each test gives an
 * object a machine through Push, whose only state runs the action, then steps the world and reads
 * the body. Body switches gravity off and Push defaults to VelocityChange, so after one push the
 * velocity equals the pushed vector, whatever the mass or the length of the step. All objects live
 * in the one GameplayWorld that is disposed with the test.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class AddForceOtherTests : IDisposable
{
    private readonly GameplayWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// NaN marks an axis the test leaves unset. In the first row the vector (1, 2, 3) with y set to
    /// 5 gives (1, 5, 3); in the second there is no vector, so the axes without a value count as
    /// zero and only z moves the body.
    /// </summary>
    [Theory]
    [InlineData(true, float.NaN, 5f, float.NaN, 1f, 5f, 3f)]
    [InlineData(false, float.NaN, float.NaN, 4f, 0f, 0f, 4f)]
    [InlineData(true, -1f, -2f, -3f, -1f, -2f, -3f)]
    [InlineData(true, float.NaN, float.NaN, float.NaN, 1f, 2f, 3f)]
    public void Enter_PerAxisOverrides_ReplaceOnlyTheGivenAxes(bool hasVector, float x, float y, float z, float ex, float ey, float ez)
    {
        var body = Body("Boat");
        Push(body.GameObject, a =>
        {
            a.vector = hasVector ? new FsmVector3(new Vector3(1f, 2f, 3f)) : FsmVariable.None<FsmVector3>();
            if (!float.IsNaN(x)) a.x = new FsmFloat(x);
            if (!float.IsNaN(y)) a.y = new FsmFloat(y);
            if (!float.IsNaN(z)) a.z = new FsmFloat(z);
        });

        _world.Step();

        Assert.Equal(new Vector3(ex, ey, ez), body.Velocity);
    }

    /// <summary>
    /// The body is yawed by 90 degrees, which turns its own X axis to world -Z, hence (0, 0, -1)
    /// for Space.Self. The point lies 1 above the body, so a world push along X there also spins
    /// it; in own axes the same point causes no turn.
    /// </summary>
    [Theory]
    [InlineData(Space.World, false, 1f, 0f, 0f, false)]
    [InlineData(Space.World, true, 1f, 0f, 0f, true)]
    [InlineData(Space.Self, true, 0f, 0f, -1f, false)]
    public void Enter_BySpace_PushesInWorldOrOwnAxesAndTurnsOnlyAtAPoint(Space space, bool atPoint, float ex, float ey, float ez, bool turns)
    {
        var body = Body("Boat");
        body.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Push(body.GameObject, a =>
        {
            (a.vector, a.space) = (new FsmVector3(Vector3.UnitX), space);
            if (atPoint) a.atPosition = new FsmVector3(new Vector3(0f, 1f, 0f));
        });

        _world.Step();

        Assert.Equal(ex, body.Velocity.X, 1e-5f);
        Assert.Equal(ey, body.Velocity.Y, 1e-5f);
        Assert.Equal(ez, body.Velocity.Z, 1e-5f);
        Assert.Equal(turns, body.AngularVelocity.Length() > 0.5f);
    }

    [Fact]
    public void Enter_ForceModeImpulse_DividesByTheMass()
    {
        var body = Body("Boat");
        body.Mass = 2f;
        // Overrides the VelocityChange that Push has set: an impulse of 4 on a mass of 2 gives a
        // speed of 2.
        Push(body.GameObject, a => (a.vector, a.forceMode) = (new FsmVector3(new Vector3(0f, 0f, 4f)), ForceMode.Impulse));

        _world.Step();

        Assert.Equal(new Vector3(0f, 0f, 2f), body.Velocity);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void EveryFrame_OverFrames_AppliesOnceOrOncePerFrame(bool everyFrame, float addedPerFrame)
    {
        var body = Body("Boat");
        Push(body.GameObject, a => (a.vector, a.everyFrame) = (new FsmVector3(Vector3.UnitX), everyFrame));
        _world.Step();
        // Entering may push more than once within the first step, so that step is only held to at
        // least 1 and the growth is measured from here: four more steps add 4 or nothing.
        var first = body.Velocity.X;

        _world.Step(4);

        Assert.True(first >= 1f);
        Assert.Equal(first + 4 * addedPerFrame, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Enter_OtherObjectsBody_PushesThatBodyNotTheOwners()
    {
        var own = Body("Crane");
        var other = Body("Boat");
        var fsm = Push(own.GameObject, a =>
        {
            a.gameObject = FsmOwnerDefault.Specify(FsmVariable.Reference<FsmGameObject>("target"));
            a.vector = new FsmVector3(Vector3.UnitY);
        });
        // The action refers to the variable by name, so it can be added afterwards, as long as it
        // is there before the step that enters the state.
        fsm.Variables.Add(new FsmGameObject("target", other.GameObject));

        _world.Step();

        Assert.Equal(Vector3.UnitY, other.Velocity);
        Assert.Equal(Vector3.Zero, own.Velocity);
    }

    [Fact]
    public void Enter_NoRigidBody_LeavesTheMissingComponentWarningAndDoesNothing()
    {
        // The object has no Rigidbody, so the step has to pass without throwing and leave only a
        // warning in the machine's log.
        var fsm = Push(_world.Create("Buoy"), a => a.vector = new FsmVector3(Vector3.UnitX));

        _world.Step();

        Assert.Contains(fsm.Log.Warnings, w => w.Text.Contains("Missing component", StringComparison.Ordinal));
    }

    private Rigidbody Body(string name)
    {
        var body = _world.Create(name).AddComponent<Rigidbody>();
        body.UseGravity = false;
        return body;
    }

    private static StateMachine Push(GameObject owner, Action<AddForceOther> configure)
    {
        var fsm = owner.AddComponent<StateMachine>();
        // The defaults come first and the test's own settings after them, so that configure can
        // replace the force mode.
        fsm.AddState("Push").AddAction<AddForceOther>(a =>
        {
            a.forceMode = ForceMode.VelocityChange;
            configure(a);
        });
        return fsm;
    }
}
