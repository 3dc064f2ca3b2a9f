/*
 * Pins down the order of work within a frame and how many fixed steps a frame runs. FrameEdges,
 * Mover and a Recorder write to one list, so the sequence of entries is the order in which the
 * engine called them. Mover sets up work in the first frame that falls due in the second, where
 * fixed step, trigger, delayed call and sequence all appear. The other tests count FixedUpdate
 * calls for frames of chosen lengths.
 */
using System.Collections;
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests.Behavior;

public class FrameOrderTests
{
    private sealed class FrameEdges(List<string> calls) : WorldSystem
    {
        protected internal override void OnFrameBegin() => calls.Add("system:OnFrameBegin");
        protected internal override void OnFrameEnd() => calls.Add("system:OnFrameEnd");
    }

    /// <summary>Moves itself into the zone on its first update, and schedules a delayed call and a sequence step.</summary>
    private sealed class Mover : Component
    {
        public List<string> Calls { get; set; } = [];

        protected internal override void Update()
        {
            // Runs the setup once; otherwise each frame would schedule another call and sequence
            // and spoil the expected list.
            if (World.Time.FrameCount != 1) return;
            Transform.Position = Vector3.Zero;
            Invoke(() => Calls.Add("mover:Invoke"), 0.02f);
            StartSequence(Steps());
        }

        private IEnumerator Steps()
        {
            // Waits for the next frame, so the entry below lands in the second frame.
            yield return null;
            Calls.Add("mover:Sequence");
        }
    }

    [Fact]
    public void Frame_WithEveryKindOfWork_RunsItInTheEngineOrder()
    {
        using var world = new World();
        var calls = new List<string>();
        world.AddSystem(new FrameEdges(calls));
        var zone = world.CreateGameObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var mover = world.CreateGameObject("mover");
        // Starts outside the zone, so the trigger can only fire after the first Update has moved
        // it to the origin.
        mover.Transform.Position = new Vector3(10, 0, 0);
        mover.AddComponent<SphereCollider>();
        // A kinematic body is not pulled by gravity, so it stays where Update puts it.
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.AddComponent<Recorder>().Calls = calls;
        mover.AddComponent<Mover>().Calls = calls;

        // The first frame runs no fixed step, so the move made in its Update is not seen by
        // physics until the next frame.
        world.Step(Stepper.Frame);
        Assert.Equal(
            ["system:OnFrameBegin", "mover:Start", "mover:Update", "mover:LateUpdate", "system:OnFrameEnd"],
            calls);

        calls.Clear();
        world.Step(Stepper.Frame);
        Assert.Equal(
            ["system:OnFrameBegin", "mover:FixedUpdate", "mover:OnTriggerEnter(zone)", "mover:Update", "mover:Invoke", "mover:Sequence", "mover:LateUpdate", "system:OnFrameEnd"],
            calls);
    }

    /// <summary>
    /// With a fixed step of 0.02, a frame of 0.05 owes two steps and leaves 0.01 over, while 0.01
    /// alone is too short for one.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.01f, 0)]
    public void Frame_OfAGivenLength_RunsTheFixedStepsDueByThen(float dt, int expectedSteps)
    {
        using var world = new World();
        var recorder = world.CreateGameObject("r").AddComponent<Recorder>();
        // Gets the first frame, with its Start, out of the way without adding any time.
        world.Step(0f);

        world.Step(dt);

        Assert.Equal(expectedSteps, recorder.Count("FixedUpdate"));
    }

    [Fact]
    public void Frame_FarTooLong_RunsAtMostTheCapOfFixedSteps()
    {
        using var world = new World(new WorldOptions { MaxFixedStepsPerFrame = 3 });
        var recorder = world.CreateGameObject("r").AddComponent<Recorder>();
        world.Step(0f);

        world.Step(5f);
        world.Step(0.02f);

        // Three capped steps plus one for the last 0.02. The time beyond the cap is dropped: had
        // it been kept, the second frame would have run three more, giving 6.
        Assert.Equal(4, recorder.Count("FixedUpdate"));
    }
}
