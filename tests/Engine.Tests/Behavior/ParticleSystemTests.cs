/*
 * Checks that particles hit colliders, fall, expire and are emitted at a steady rate. Each test
 * sets up a ParticleSystem on an object at the origin, emits by hand or by playing, and steps the
 * world. Particles leave along -Z, and hits are read from Recorders on the hose and the target.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests.Behavior;

public class ParticleSystemTests
{
    [Fact]
    public void Particles_ThrownAtBox_ReportTheHitOnBothObjectsAndDie()
    {
        using var world = new World();
        var calls = new List<string>();
        var target = world.CreateGameObject("target");
        target.Transform.Position = new Vector3(0, 0, -5);
        target.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
        target.AddComponent<Recorder>().Calls = calls;
        var hose = world.CreateGameObject("hose");
        var particles = hose.AddComponent<ParticleSystem>();
        particles.StartSpeed = 10f;
        // Without gravity the particles fly straight to the box's near face at z = -4.5, which
        // takes about 0.45 s at speed 10.
        particles.GravityModifier = 0f;
        hose.AddComponent<Recorder>().Calls = calls;

        particles.Emit(3);
        Stepper.Until(world, () => particles.ParticleCount == 0, 50);

        Assert.Equal(3, calls.Count(c => c == "hose:OnParticleCollision(target)"));
        Assert.Equal(3, calls.Count(c => c == "target:OnParticleCollision(hose)"));
    }

    [Fact]
    public void Particles_WithNothingInTheWay_FallAndExpire()
    {
        using var world = new World();
        var calls = new List<string>();
        var hose = world.CreateGameObject("hose");
        hose.AddComponent<Recorder>().Calls = calls;
        var particles = hose.AddComponent<ParticleSystem>();
        // Expiry comes after 25 frames of 0.02 s: the particles are still alive when sampled after
        // 10 and gone after 30.
        particles.StartLifetime = 0.5f;

        particles.Emit(2);
        Stepper.Frames(world, 10);
        var falling = particles.Particles[0];
        Stepper.Frames(world, 20);

        Assert.True(falling.Velocity.Y < -1f);
        Assert.True(falling.Position.Z < -0.5f);
        Assert.Equal(0, particles.ParticleCount);
        Assert.DoesNotContain(calls, c => c.Contains("Particle", StringComparison.Ordinal));
    }

    [Fact]
    public void Playing_AtRate_EmitsThatManyASecond()
    {
        using var world = new World();
        var particles = world.CreateGameObject("hose").AddComponent<ParticleSystem>();
        particles.EmissionRate = 20f;

        particles.Play();
        Stepper.Frames(world, 50);

        // Fifty frames make one second, so a rate of 20 gives 20, provided none has expired by
        // then.
        Assert.Equal(20, particles.ParticleCount);
    }
}
