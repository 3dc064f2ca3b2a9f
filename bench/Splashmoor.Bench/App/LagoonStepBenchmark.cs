using BenchmarkDotNet.Attributes;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Content;
using Splashmoor.Game;
using Splashmoor.Game.Craft;
using Splashmoor.Game.Gameplay;
using Splashmoor.Game.Flow;
using Splashmoor.Game.Race;
using Splashmoor.Net.Views;

namespace Splashmoor.Bench.App;

/// <summary>
/// One world frame of the shipped lagoon's race without drawing, every rider steered round the gates: the player
/// alone or with the seven rivals (spray, wake, poses and standings included), with the waves still or running
/// (every frame then moves the 128 by 128 water mesh).
/// </summary>
[MemoryDiagnoser]
public class LagoonStepBenchmark : IDisposable
{
    private const float Frame = 1f / 60f;

    private World _world = null!;
    private ondulacao[] _waves = [];

    [Params(false, true)]
    public bool Waves { get; set; }

    [Params(1, 8)]
    public int Riders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var content = ContentSet.Load(ContentRoot(), GameContentTypes.Create());
        if (content.Errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, content.Errors));
        content.Install(_world);
        Autopilot.Engage(_world);
        _world.Services.Set(new RiderProfile(solo: true));
        _world.Scenes.Load("Lagoon");
        foreach (var rival in _world.FindComponents<RaceProgress>().Where(r => r.GameObject.Tag == "Rival").Skip(Riders - 1).ToList())
            rival.GameObject.Destroy();
        _waves = [.. _world.FindComponents<ondulacao>()];
        // Past the countdown and into the first turn, where the spray is thick.
        for (var i = 0; i < 60 * 6; i++)
            Step();
    }

    [Benchmark]
    public void Step()
    {
        // The triggers would switch the wave as the rider passes; keep it as the case asks.
        foreach (var wave in _waves)
        {
            if (Waves) wave.StartWave();
            else wave.StopWave();
        }
        _world.Step(Frame);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _world?.Dispose();
        GC.SuppressFinalize(this);
    }

    // The benchmark runs from a generated folder under the project's output; the content is in the source tree.
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "src", "App", "content");
            if (File.Exists(Path.Combine(dir.FullName, "Splashmoor.slnx")) && Directory.Exists(content))
                return content;
        }
        throw new DirectoryNotFoundException("The lagoon's content (src/App/content) was not found above " + AppContext.BaseDirectory);
    }
}
