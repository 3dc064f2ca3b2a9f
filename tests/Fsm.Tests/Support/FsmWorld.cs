/*
 * Gives each test a world of its own, entered as the current scope, with a sink that keeps its
 * log. Tests add machines with Machine, run frames with Step and announce expected errors at any
 * time before disposal, since they are matched only then.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Tests.Support;

/// <summary>A world with a capturing log; disposing it fails the test on an error line nobody expected.</summary>
public sealed class FsmWorld : IDisposable
{
    private readonly WorldScope _scope;
    private readonly List<Func<LogEntry, bool>> _expected = [];

    public FsmWorld()
    {
        World = new World();
        World.Log.AddSink(Log);
        _scope = World.Enter();
    }

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    /// <summary>
    /// When an existing object is passed, the machine is added to it and objectName goes unused.
    /// </summary>
    public StateMachine Machine(string objectName = "Object", string fsmName = "FSM", GameObject? on = null)
    {
        var go = on ?? World.CreateGameObject(objectName);
        var fsm = go.AddComponent<StateMachine>();
        fsm.FsmName = fsmName;
        return fsm;
    }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
            World.Step(dt);
    }

    /// <summary>Marks error lines containing <paramref name="text"/> as expected.</summary>
    public void ExpectError(string text) => _expected.Add(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
        // Read after the world is disposed, so errors logged during teardown count too.
        var unexpected = Log.Errors.Where(e => !_expected.Exists(p => p(e))).Select(e => e.Message).ToList();
        Assert.True(unexpected.Count == 0, "Unexpected error lines:\n" + string.Join("\n", unexpected));
    }
}
