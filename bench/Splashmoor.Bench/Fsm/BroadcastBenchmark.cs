using BenchmarkDotNet.Attributes;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Runtime;

namespace Splashmoor.Bench.Fsm;

/// <summary>A global event broadcast to 1,000 running state machines, each of which takes a transition on it, and one that none of them handles.</summary>
[MemoryDiagnoser]
public class BroadcastBenchmark : IDisposable
{
    private const int Machines = 1000;

    private World _world = null!;
    private FsmRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < Machines; i++)
        {
            var fsm = _world.CreateGameObject("Boat " + i).AddComponent<Splashmoor.Fsm.Machines.StateMachine>();
            // Each state holds an action that waits for a key, so it never finishes by itself.
            var a = fsm.AddState("A");
            a.AddAction<GetKeyDown>();
            a.AddTransition("PING", "B");
            var b = fsm.AddState("B");
            b.AddAction<GetKeyDown>();
            b.AddTransition("PING", "A");
        }
        _world.Step(1f / 60f);
        _runtime = FsmRuntime.Of(_world);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void BroadcastWithTransitions() => _runtime.Broadcast("PING");

    [Benchmark]
    public void BroadcastUnhandled() => _runtime.Broadcast("NET / ON JOINED LOBBY");
}
