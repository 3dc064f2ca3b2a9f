using System.Numerics;
using Jitter2.Dynamics;

namespace Splashmoor.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>One fixed step: transforms into the simulation, the step, results back, then the step's callbacks.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        SyncIn(dt);
        _simulation.Step(dt, multiThread: false);
        SyncOut();
        SimulateParticles(dt);
        CollectContacts();
        CollectOverlaps();
        RaiseCallbacks();
    }

    private void SyncIn(float dt)
    {
        if (dt != _settingsStep)
        {
            // Drag is a loss a second; the simulation takes it as a loss a step.
            _settingsStep = dt;
            foreach (var rigidbody in _bodies)
                rigidbody.SettingsDirty = true;
        }
        SyncColliders();
        var gravity = Gravity;
        foreach (var rigidbody in _bodies)
        {
            var body = rigidbody.Body!;
            ApplySettings(rigidbody, dt);
            var transform = rigidbody.Transform;
            if (transform.Version != rigidbody.SyncedTransformVersion)
            {
                body.Position = JitterMath.ToJitter(transform.Position);
                body.Orientation = JitterMath.ToJitter(transform.Rotation);
                rigidbody.SyncedTransformVersion = transform.Version;
            }
            if (body.MotionType == MotionType.Dynamic)
            {
                var pull = rigidbody.UseGravity ? gravity : Vector3.Zero;
                body.Velocity += JitterMath.ToJitter((rigidbody.PendingAcceleration + pull) * dt);
                body.AngularVelocity += JitterMath.ToJitter(rigidbody.PendingAngularAcceleration * dt);
            }
            rigidbody.PendingAcceleration = default;
            rigidbody.PendingAngularAcceleration = default;
            rigidbody.PreStepVelocity = JitterMath.ToNumerics(body.Velocity);
        }
    }

    private void SyncOut()
    {
        foreach (var rigidbody in _bodies)
        {
            var body = rigidbody.Body!;
            if (body.MotionType != MotionType.Dynamic) continue;
            rigidbody.Transform.SetPositionAndRotation(JitterMath.ToNumerics(body.Position), JitterMath.ToNumerics(body.Orientation));
            rigidbody.SyncedTransformVersion = rigidbody.Transform.Version;
        }
    }

    private void SimulateParticles(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < _particleSystems.Count; i++)
            _particleSystems[i].Simulate(dt, gravity, this, _particleHits);
    }
}
