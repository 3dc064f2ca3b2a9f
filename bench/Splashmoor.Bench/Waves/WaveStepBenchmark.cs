using System.Numerics;
using BenchmarkDotNet.Attributes;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Rendering;
using Splashmoor.Game.Gameplay;
using Splashmoor.Game.Tests.Gameplay.Reference;

namespace Splashmoor.Bench.Waves;

/// <summary>
/// One frame of the wave on a 256 by 256 water mesh with every vertex in the band: the component's step,
/// the plain step it must match, and a bare copy of the vertex array, the floor of any step.
/// The component's step runs inside a world frame; a frame of a world without the wave shows what the frame itself costs.
/// </summary>
[MemoryDiagnoser]
public class WaveStepBenchmark : IDisposable
{
    private const int Side = 256;

    private World _world = null!;
    private World _bare = null!;
    private ondulacao _fast = null!;
    private ondulacao _plain = null!;
    private Vector3[] _copy = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _bare = new World();
        _fast = CreateWave("Fast");
        _plain = CreateWave("Plain");
        _plain.Enabled = false;
        _fast.StartWave();
        _plain.StartWave();
        _copy = new Vector3[Side * Side];
        // Start has run and each object holds its own mesh before the first measured frame.
        _world.Step(1f / 60f);
        _bare.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void CopyVertices() => _fast.meshFilter!.Mesh!.CopyVertices(_copy);

    [Benchmark]
    public void Step() => _world.Step(1f / 60f);

    [Benchmark]
    public void FrameWithoutWave() => _bare.Step(1f / 60f);

    [Benchmark]
    public void PlainStep() => PlainWaveStep.Run<MathFSine>(_plain, _world.Time.Elapsed);

    [GlobalCleanup]
    public void Dispose()
    {
        _world.Dispose();
        _bare.Dispose();
        GC.SuppressFinalize(this);
    }

    // An even side keeps every vertex off the origin, and the band is wide enough to hold the drift.
    private ondulacao CreateWave(string name)
    {
        var water = _world.CreateGameObject(name);
        var filter = water.AddComponent<MeshFilter>();
        filter.SharedMesh = WaterGrid.Create(Side, 0.5f);
        var wave = water.AddComponent<ondulacao>();
        (wave.meshFilter, wave.waveAmplitude, wave.waveEnd) = (filter, 0.001f, 1000f);
        return wave;
    }
}
