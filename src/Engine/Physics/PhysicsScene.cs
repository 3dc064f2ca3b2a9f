using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Splashmoor.Engine.Core;
using JWorld = Jitter2.World;

namespace Splashmoor.Engine.Physics;

/// <summary>
/// The world's physics: a simulation world, the bodies and shapes made for enabled rigid bodies and colliders,
/// and the contacts and overlaps reported after each fixed step.
/// </summary>
internal sealed partial class PhysicsScene : INarrowPhaseFilter, IDisposable
{
    private readonly World _world;
    private JWorld? _simulation;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<ParticleSystem> _particleSystems = [];
    private readonly Dictionary<ulong, Collider> _colliderByShape = [];
    private int _nextColliderId;
    private float _settingsStep;

    internal PhysicsScene(World world)
    {
        _world = world;
    }

    /// <summary>Metres a second squared; (0, -9.81, 0) unless changed.</summary>
    internal Vector3 Gravity { get; } = new(0f, -9.81f, 0f);

    /// <summary>Made with the first body or collider, so that a world without physics pays nothing for it.</summary>
    private JWorld Simulation => _simulation ??= new JWorld { NarrowPhaseFilter = this };

    internal void AddBody(Rigidbody rigidbody)
    {
        var body = CreateAwakeBody();
        body.Tag = rigidbody;
        body.Position = JitterMath.ToJitter(rigidbody.Transform.Position);
        body.Orientation = JitterMath.ToJitter(rigidbody.Transform.Rotation);
        var (linear, angular) = rigidbody.StoredVelocity;
        rigidbody.Body = body;
        rigidbody.SettingsDirty = true;
        ApplySettings(rigidbody, _world.Time.FixedDelta);
        body.Velocity = JitterMath.ToJitter(linear);
        body.AngularVelocity = JitterMath.ToJitter(angular);
        rigidbody.SyncedTransformVersion = rigidbody.Transform.Version;
        _bodies.Add(rigidbody);
        // Colliders already on the object move onto the new body now, so that its mass and inertia hold at once.
        SyncColliders();
    }

    /// <summary>
    /// A body that never sleeps: a sleeping body stops reporting contacts, which the stay and exit callbacks rely on.
    /// Static bodies are left to sleep, so that a large static surface costs nothing a step.
    /// </summary>
    private Jitter2.Dynamics.RigidBody CreateAwakeBody()
    {
        var body = Simulation.CreateRigidBody();
        body.DeactivationTime = TimeSpan.MaxValue;
        return body;
    }

    internal void RemoveBody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body) return;
        foreach (var collider in _colliders)
            if (collider.Binding?.Owner == rigidbody)
                Unbind(collider);
        rigidbody.StoreVelocity();
        rigidbody.Body = null;
        Simulation.Remove(body);
        _bodies.Remove(rigidbody);
        SyncColliders();
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.PhysicsId == 0)
            collider.PhysicsId = ++_nextColliderId;
        _colliders.Add(collider);
        Bind(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        Unbind(collider);
        _colliders.Remove(collider);
    }

    internal void AddParticles(ParticleSystem system) => _particleSystems.Add(system);

    internal void RemoveParticles(ParticleSystem system) => _particleSystems.Remove(system);

    internal Collider? ColliderOf(RigidBodyShape shape) => _colliderByShape.GetValueOrDefault(shape.ShapeId);

    /// <summary>Triggers overlap without a response; every other pair collides.</summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        ColliderOf(shapeA) is not { IsTrigger: true } && ColliderOf(shapeB) is not { IsTrigger: true };

    public void Dispose() => _simulation?.Dispose();
}
