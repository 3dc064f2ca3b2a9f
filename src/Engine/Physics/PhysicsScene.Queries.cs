/*
 * Answers movement and ray questions against the simulation's shape tree outside the solver.
 * MoveController sweeps a character's capsule, slides it along what it meets and gathers the hits
 * through AddHit, while FirstHit casts a particle's path for one step. Both use filters that are
 * built once and read what to ignore from fields, so those fields must be set before each cast.
 * The hit list is shared as well, which means that one move has to finish before another begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Splashmoor.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>
    /// Sweeps allowed in one move; motion left after the last is dropped, which bounds the work in
    /// a corner.
    /// </summary>
    private const int MaxSlides = 4;
    private readonly List<ControllerColliderHit> _moveHits = [];
    private Jitter2.Dynamics.RigidBody? _ignoredBody;
    private Core.GameObject? _ignoredObject;
    private DynamicTree.SweepCastFilterPre? _solidExceptIgnoredBody;
    private DynamicTree.RayCastFilterPre? _solidExceptIgnoredObject;

    /// <summary>
    /// Sweeps the controller's capsule along <paramref name="motion"/>, stopping a skin short of each solid collider
    /// and sliding along it, and moves the transform to where it got.
    /// </summary>
    internal (CollisionSides Flags, IReadOnlyList<ControllerColliderHit> Hits) MoveController(CharacterController controller, Vector3 motion)
    {
        // Must come before the binding is read, as syncing can rebind the controller and replace
        // it. It also puts colliders moved since the last step where their transforms are.
        SyncColliders();
        _moveHits.Clear();
        var binding = controller.Binding;
        var transform = controller.Transform;
        var (radius, halfLength) = controller.Dimensions(transform.LossyScale);
        // The centre is scaled but not turned, in keeping with the sweep, which holds the capsule
        // upright whatever the transform's rotation.
        var offset = controller.Center * transform.LossyScale;
        var position = transform.Position + offset;
        var remaining = motion;
        var flags = CollisionSides.None;
        var skin = controller.SkinWidth;
        _ignoredBody = binding?.Body;
        // The controller would otherwise hit its own shape at once. Triggers do not block, nor do
        // shapes without a collider.
        _solidExceptIgnoredBody ??= proxy => proxy is RigidBodyShape shape && shape.RigidBody != _ignoredBody && ColliderOf(shape) is { IsTrigger: false };

        for (var slide = 0; slide < MaxSlides; slide++)
        {
            // The direction has length one, so lambda below is a distance in metres. Reaching a
            // skin further than the motion finds surfaces the move would end too close to.
            var length = remaining.Length();
            if (length < 1e-6f) break;
            var direction = remaining / length;
            var origin = JitterMath.ToJitter(position);
            var sweep = JitterMath.ToJitter(direction);
            var orientation = JQuaternion.Identity;
            bool found;
            IDynamicTreeProxy? proxy;
            JVector pointB, normal;
            float lambda;
            if (halfLength > 0f)
                found = Simulation.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, origin, sweep, length + skin, _solidExceptIgnoredBody, null, out proxy, out _, out pointB, out normal, out lambda);
            else
                found = Simulation.DynamicTree.SweepCastSphere(radius, origin, sweep, length + skin, _solidExceptIgnoredBody, null, out proxy, out _, out pointB, out normal, out lambda);
            if (!found || proxy is not RigidBodyShape hitShape || ColliderOf(hitShape) is not { } collider)
            {
                position += remaining;
                break;
            }

            Vector3 surface;
            if (lambda <= 0f || normal.LengthSquared() < 1e-12f)
            {
                // Starting inside something: let the controller leave it, but never sink further down.
                surface = remaining.Y < 0f ? Vector3.UnitY : -direction;
                // The surface was picked while Y was still negative, so a blocked fall is reported
                // as ground below. The rest of the motion is applied without another sweep.
                if (remaining.Y < 0f) remaining.Y = 0f;
                position += remaining;
                AddHit(controller, collider, JitterMath.ToNumerics(pointB), surface, motion, ref flags);
                break;
            }

            // The sweep's normal points from the capsule to what it hit; the surface faces the other way.
            surface = -Vector3.Normalize(JitterMath.ToNumerics(normal));
            // With a length of 1, a skin of 0.1 and a hit at 0.5, travel is 0.4 and 0.6 is left to
            // slide. A hit nearer than the skin gives 0 rather than a step backwards.
            var travel = Math.Clamp(lambda - skin, 0f, length);
            position += direction * travel;
            AddHit(controller, collider, JitterMath.ToNumerics(pointB), surface, motion, ref flags);
            remaining = (length - travel) * direction;
            // Takes out the part that runs into the surface: (1, -1, 0) left over on a floor
            // facing (0, 1, 0) becomes (1, 0, 0).
            remaining -= surface * Vector3.Dot(remaining, surface);
        }

        transform.Position = position - offset;
        // The body follows at once, so another controller moving before the next step meets this
        // one in its new place.
        if (binding is not null)
            Place(binding);
        // A copy, because the next move clears the shared list.
        return (flags, _moveHits.ToArray());
    }

    /// <summary>The first solid collider on the segment from <paramref name="from"/> to <paramref name="to"/>, other than the system's own.</summary>
    internal Collider? FirstHit(ParticleSystem system, Vector3 from, Vector3 to)
    {
        var direction = to - from;
        // A particle that moved less than a micrometre hits nothing; the ray would have no usable
        // direction.
        if (direction.LengthSquared() < 1e-12f) return null;
        _ignoredObject = system.GameObject;
        _solidExceptIgnoredObject ??= proxy => proxy is RigidBodyShape shape && ColliderOf(shape) is { IsTrigger: false } c && c.GameObject != _ignoredObject;
        // The direction is the whole segment, not a unit vector, so a limit of 1 ends the ray
        // exactly at its far end.
        return Simulation.DynamicTree.RayCast(JitterMath.ToJitter(from), JitterMath.ToJitter(direction), 1f, _solidExceptIgnoredObject, null, out var proxy, out _, out _)
            && proxy is RigidBodyShape shape ? ColliderOf(shape) : null;
    }

    private void AddHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 motion, ref CollisionSides flags)
    {
        // A normal within about 45 degrees of straight up counts as ground, and likewise downwards
        // as a ceiling. The flag is set before the duplicate check, so a collider touched on two
        // faces adds both flags but only its first hit.
        flags |= normal.Y > 0.7f ? CollisionSides.Below : normal.Y < -0.7f ? CollisionSides.Above : CollisionSides.Sides;
        foreach (var hit in _moveHits)
            if (hit.Collider == collider) return;
        // Direction and length describe the whole requested motion, not what was left at this
        // slide.
        var length = motion.Length();
        _moveHits.Add(new ControllerColliderHit(controller, collider, point, normal, length > 0f ? motion / length : Vector3.Zero, length));
    }
}
