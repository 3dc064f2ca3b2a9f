using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>Brings every collider's shapes up to date: its body, its geometry, its place.</summary>
    internal void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var owner = OwnerOf(collider);
            var binding = collider.Binding;
            if (binding is null || binding.Owner != owner || binding.GeometryVersion != collider.GeometryVersion || binding.Pose != PoseOf(collider, owner))
                Rebind(collider);
            else if (binding.OwnsBody)
                Place(binding);
        }
    }

    internal void Rebind(Collider collider)
    {
        Unbind(collider);
        Bind(collider);
    }

    private void Bind(Collider collider)
    {
        var owner = OwnerOf(collider);
        var pose = PoseOf(collider, owner);
        var body = owner?.Body ?? CreateOwnBody(collider);
        var binding = new ColliderBinding(collider, body, owner) { GeometryVersion = collider.GeometryVersion, Pose = pose };
        collider.CreateShapes(pose, binding.Shapes);
        foreach (var shape in binding.Shapes)
            _colliderByShape[shape.ShapeId] = collider;
        if (binding.Shapes.Count > 0)
            body.AddShapes(binding.Shapes, MassInertiaUpdateMode.Preserve);
        collider.Binding = binding;
        if (binding.OwnsBody)
            Place(binding);
        else
            UpdateMass(owner!);
    }

    private void Unbind(Collider collider)
    {
        if (collider.Binding is not { } binding) return;
        collider.Binding = null;
        foreach (var shape in binding.Shapes)
            _colliderByShape.Remove(shape.ShapeId);
        if (binding.OwnsBody)
        {
            Simulation.Remove(binding.Body);
            return;
        }
        if (binding.Shapes.Count > 0 && binding.Owner!.Body == binding.Body)
        {
            binding.Body.RemoveShapes(binding.Shapes, MassInertiaUpdateMode.Preserve);
            UpdateMass(binding.Owner);
        }
    }

    /// <summary>A collider without a rigid body gets a body of its own: static, or kinematic for a character controller.</summary>
    private RigidBody CreateOwnBody(Collider collider)
    {
        if (collider is CharacterController)
        {
            var controller = CreateAwakeBody();
            controller.Tag = collider;
            controller.MotionType = MotionType.Kinematic;
            return controller;
        }
        var body = Simulation.CreateRigidBody();
        body.Tag = collider;
        body.MotionType = MotionType.Static;
        return body;
    }

    private static void Place(ColliderBinding binding)
    {
        var transform = binding.Collider.Transform;
        var placement = (transform.Position, transform.Rotation);
        if (binding.PlacedAt == placement) return;
        binding.PlacedAt = placement;
        var body = binding.Body;
        body.Position = JitterMath.ToJitter(placement.Position);
        body.Orientation = JitterMath.ToJitter(placement.Rotation);
        // A static body that is awake has every shape's bounds refreshed each step; put it to sleep at once.
        if (body.MotionType == MotionType.Static)
            body.SetActivationState(false);
    }

    /// <summary>The enabled rigid body a collider rides on; a character controller always moves by itself.</summary>
    private static Rigidbody? OwnerOf(Collider collider) =>
        collider is CharacterController ? null : collider.AttachedRigidbody is { Body: not null } body ? body : null;

    /// <summary>
    /// The collider's place in its body's frame, from the local transforms between them, so that it stays
    /// exactly the same while neither changes.
    /// </summary>
    private static ShapePose PoseOf(Collider collider, Rigidbody? owner)
    {
        var scale = collider.Transform.LossyScale;
        if (owner is null || owner.Transform == collider.Transform)
            return ShapePose.Identity(scale);
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        for (var t = collider.Transform; t is not null && t != owner.Transform; t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(position * t.LocalScale, t.LocalRotation);
            rotation = Quaternion.Concatenate(rotation, t.LocalRotation);
        }
        return new ShapePose(position * owner.Transform.LossyScale, rotation, scale);
    }

    private static void UpdateMass(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body) return;
        // Flat triangles have no volume to spread a mass over; such a body gets the inertia of a unit sphere.
        var solid = true;
        foreach (var shape in body.Shapes)
            solid &= shape is not Jitter2.Collision.Shapes.TriangleShape;
        if (solid)
            body.SetMassInertia(rigidbody.Mass);
        else
            body.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * rigidbody.Mass), rigidbody.Mass);
    }

    private static void ApplySettings(Rigidbody rigidbody, float dt)
    {
        if (rigidbody.Body is not { } body || !rigidbody.SettingsDirty) return;
        rigidbody.SettingsDirty = false;
        var motion = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
            body.MotionType = motion;
        // Gravity is added with the other pushes before each step, so that a body's first step falls as fully as the rest.
        body.AffectedByGravity = false;
        body.Damping = (Math.Clamp(rigidbody.Drag * dt, 0f, 1f), Math.Clamp(rigidbody.AngularDrag * dt, 0f, 1f));
        UpdateMass(rigidbody);
    }
}
