/*
 * Times one physics frame in each of two separate worlds, so the cost of box hulls on a mesh and
 * the cost of particles over the same kind of mesh are measured apart. Setup builds both worlds
 * and steps them past their start-up phase. Each benchmark call then advances its own world by one
 * frame, so state carries on from call to call and is never reset.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Bench.Engine;

/// <summary>
/// One 50 Hz frame of physics as the game runs it: eight box hulls resting on, or sliding over, a static
/// 128 by 128 triangle surface, with their stay callbacks; and a particle spray of 200 particles over the same surface.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark : IDisposable
{
    private const float Frame = 0.02f;
    private World _world = null!;
    private World _spray = null!;
    private ParticleSystem _particles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = CreateSurface();
        for (var i = 0; i < 8; i++)
        {
            var hull = _world.CreateGameObject($"craft{i}");
            // Spaces the hulls 6 apart along x, from -21 for the first to 21 for the eighth, so
            // they don't touch at the start.
            hull.Transform.Position = new Vector3(i * 6f - 21f, 0.6f, 0f);
            hull.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 2.4f);
            var body = hull.AddComponent<Rigidbody>();
            body.Mass = 250f;
            // Hulls with an even index slide along z at 3, the odd ones start at rest, so both
            // cases share one frame.
            body.Velocity = new Vector3(0f, 0f, i % 2 == 0 ? 3f : 0f);
        }
        // A hundred frames of 0.02 s give the hulls two simulated seconds to settle before timing.
        for (var i = 0; i < 100; i++)
            _world.Step(Frame);

        _spray = CreateSurface();
        var hose = _spray.CreateGameObject("hose");
        hose.Transform.Position = new Vector3(0f, 3f, 0f);
        hose.Transform.EulerAngles = new Vector3(-30f, 0f, 0f);
        _particles = hose.AddComponent<ParticleSystem>();
        _particles.SpreadAngle = 20f;
        _particles.StartSpeed = 4f;
        _particles.EmissionRate = 400f;
        _particles.MaxParticles = 200;
        _particles.Play();
        // One simulated second emits up to 400 particles, twice the cap of 200.
        for (var i = 0; i < 50; i++)
            _spray.Step(Frame);
    }

    [Benchmark]
    public void EightHullsOnTheSurface() => _world.Step(Frame);

    [Benchmark]
    public int SprayOverTheSurface()
    {
        _spray.Step(Frame);
        return _particles.ParticleCount;
    }

    private static World CreateSurface()
    {
        var world = new World();
        var water = world.CreateGameObject("water");
        water.AddComponent<MeshCollider>().SharedMesh = MeshBuilder.Grid(128, 128, 64f, 64f);
        return world;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _world?.Dispose();
        _spray?.Dispose();
        GC.SuppressFinalize(this);
    }
}
