/*
 * Checks that an exception in one component's callback is logged and does not stop the frame for
 * others. Faulty throws in the one phase the test names, while Counter on a second object counts
 * its own calls. Two steps are run, so the test can tell a start that fails once from an update
 * that fails on each frame.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;

namespace Splashmoor.Engine.Tests.Behavior;

public sealed class ComponentFaultTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void Step_AComponentThrows_LogsItWithItsStackAndTheFrameGoesOn(string phase)
    {
        using var world = new World();
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        // Phase is set after AddComponent but before the first step, which is early enough because
        // Start runs inside Step.
        world.CreateGameObject("Broken").AddComponent<Faulty>().Phase = phase;
        var fine = world.CreateGameObject("Fine").AddComponent<Counter>();

        world.Step(0.1f);
        world.Step(0.1f);

        // The healthy component gets one start and two of each update, just as if nothing had
        // failed.
        Assert.Equal((1, 2, 2), (fine.Starts, fine.Updates, fine.LateUpdates));
        var errors = log.Errors.ToList();
        Assert.Equal(phase == "Start" ? 1 : 2, errors.Count); // a failed start is not retried; per-frame calls go on
        var error = errors[0];
        Assert.Contains($"Faulty on \"Broken\" failed in {phase}", error.Message, StringComparison.Ordinal);
        Assert.Contains("broken on purpose", error.Message, StringComparison.Ordinal);
        // The message's opening already names Faulty, so the search begins at the first " at " to
        // prove that the stack trace names it too.
        Assert.Contains(nameof(Faulty), error.Message[error.Message.IndexOf(" at ", StringComparison.Ordinal)..], StringComparison.Ordinal);
    }

    private sealed class Faulty : Component
    {
        public string Phase = "";

        protected internal override void Start() => Fail("Start");

        protected internal override void Update() => Fail("Update");

        protected internal override void LateUpdate() => Fail("LateUpdate");

        private void Fail(string phase)
        {
            if (phase == Phase) throw new InvalidOperationException("broken on purpose");
        }
    }

    private sealed class Counter : Component
    {
        public int Starts;
        public int Updates;
        public int LateUpdates;

        protected internal override void Start() => Starts++;

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => LateUpdates++;
    }
}
