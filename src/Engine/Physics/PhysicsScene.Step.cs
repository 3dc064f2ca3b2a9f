using System.Numerics;
using Jitter2.Dynamics;

namespace Splashmoor.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>Metres a kinematic body may move in one step before the move counts as a placement.</summary>
    private const float TeleportDistance = 10f;

    /// <summary>One fixed step: transforms into the simulation, the step, results back, then the step's callbacks.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f || _simulation is null && _particleSystems.Count == 0) return;
        SyncIn(dt);
        Simulation.Step(dt, multiThread: false);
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
            if (body.MotionType == MotionType.Kinematic)
                FollowTransform(body, transform, dt);
            else if (transform.Version != rigidbody.SyncedTransformVersion)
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

    /// <summary>
    /// A kinematic body reaches its transform's pose by moving there over the step, so that it pushes what it meets
    /// and reports a true velocity; a jump too far for one step is a placement and is made at once.
    /// </summary>
    private static void FollowTransform(RigidBody body, Core.Transform transform, float dt)
    {
        var target = transform.Position;
        var current = JitterMath.ToNumerics(body.Position);
        var rotation = transform.Rotation;
        if (Vector3.Distance(target, current) > TeleportDistance)
        {
            body.Position = JitterMath.ToJitter(target);
            body.Orientation = JitterMath.ToJitter(rotation);
            body.Velocity = default;
            body.AngularVelocity = default;
            return;
        }
        body.Velocity = JitterMath.ToJitter((target - current) / dt);
        var turn = Quaternion.Concatenate(Quaternion.Inverse(JitterMath.ToNumerics(body.Orientation)), rotation);
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        body.AngularVelocity = sinHalf < 1e-7f
            ? default
            : JitterMath.ToJitter(new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt));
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
