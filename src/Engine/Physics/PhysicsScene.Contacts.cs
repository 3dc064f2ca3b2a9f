/*
 * Compares the colliders touching or overlapping after a fixed step with those of the step before,
 * and tells the objects involved what changed. The two collect methods each swap a pair of sets,
 * refill the current one and queue the differences as events. RaiseCallbacks then drains those
 * queues together with the particle hits, which the particle systems have queued earlier in the
 * step. The sets live on from step to step, so each collect method has to run exactly once a step
 * or enter and exit lose their meaning.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>
    /// The sets hold colliders rather than shapes, so a collider made of many shapes enters once
    /// and exits only when its last shape lets go.
    /// </summary>
    private HashSet<ColliderPair> _contacts = [];
    private HashSet<ColliderPair> _previousContacts = [];
    private HashSet<ColliderPair> _overlaps = [];
    private HashSet<ColliderPair> _previousOverlaps = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<(ParticleSystem System, Collider Hit)> _particleHits = [];
    private readonly List<(ColliderPair Pair, ContactPhase Phase)> _contactEvents = [];
    private readonly List<(ColliderPair Pair, bool Entered)> _overlapEvents = [];

    /// <summary>
    /// Enter is a pair found only in the current set, Stay one found in both, Exit one found only
    /// in the previous set.
    /// </summary>
    private enum ContactPhase { Enter, Stay, Exit }

    /// <summary>Touching pairs of solid colliders, from the step's contact manifolds.</summary>
    private void CollectContacts()
    {
        (_previousContacts, _contacts) = (_contacts, _previousContacts);
        // After the swap this set still holds the pairs of two steps ago; they must go before it
        // is refilled.
        _contacts.Clear();
        foreach (ref var contact in Simulation.RawData.ActiveContacts)
        {
            // Slots the solver pushed on count too: a body that rides up over another ends the step just apart from it.
            if ((contact.UsageMask & (ContactData.MaskContactAll | ContactData.MaskContactAll << 4)) == 0) continue;
            // Contacts are keyed by shape id. A shape that is no longer bound to a collider has no
            // entry, and its contact is passed over.
            if (!_colliderByShape.TryGetValue(contact.Key.Key1, out var a) || !_colliderByShape.TryGetValue(contact.Key.Key2, out var b)) continue;
            // Triggers are reported through CollectOverlaps instead, and a character controller's
            // hits come from MoveController.
            if (a == b || a.IsTrigger || b.IsTrigger || a is CharacterController || b is CharacterController) continue;
            _contacts.Add(new ColliderPair(a, b));
        }
        foreach (var pair in _contacts)
            _contactEvents.Add((pair, _previousContacts.Contains(pair) ? ContactPhase.Stay : ContactPhase.Enter));
        // A pair also lands here when one of its colliders was removed, so an exit can name a
        // collider that is already destroyed.
        foreach (var pair in _previousContacts)
            if (!_contacts.Contains(pair))
                _contactEvents.Add((pair, ContactPhase.Exit));
    }

    /// <summary>Pairs where a trigger overlaps another collider and at least one of the two can move.</summary>
    private void CollectOverlaps()
    {
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
        _overlaps.Clear();
        foreach (var trigger in _colliders)
        {
            // Starting from triggers alone is enough, since a pair without one is never an
            // overlap.
            if (!trigger.IsTrigger || trigger.Binding is not { } binding) continue;
            foreach (var shape in binding.Shapes)
            {
                // The list is shared by all queries, so the last shape's candidates are dropped
                // first.
                _candidates.Clear();
                var box = shape.WorldBoundingBox;
                Simulation.DynamicTree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    // Shapes on one body are skipped: a trigger does not notice the other
                    // colliders of its own rigid body.
                    if (proxy is not RigidBodyShape other || other.RigidBody == shape.RigidBody) continue;
                    if (ColliderOf(other) is not { } otherCollider || otherCollider == trigger) continue;
                    // A character controller's own body is kinematic, so it still sets off a
                    // static trigger.
                    if (shape.RigidBody.MotionType == MotionType.Static && other.RigidBody.MotionType == MotionType.Static) continue;
                    var pair = new ColliderPair(trigger, otherCollider);
                    // One overlapping pair of shapes settles it for both colliders; this saves the
                    // exact test for the rest.
                    if (_overlaps.Contains(pair)) continue;
                    var body = shape.RigidBody;
                    var otherBody = other.RigidBody;
                    // The tree query only compared bounding boxes, so the shapes themselves are
                    // tested here.
                    if (NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                        _overlaps.Add(pair);
                }
            }
        }
        // Overlaps have no stay event; a pair in both sets queues nothing.
        foreach (var pair in _overlaps)
            if (!_previousOverlaps.Contains(pair))
                _overlapEvents.Add((pair, true));
        foreach (var pair in _previousOverlaps)
            if (!_overlaps.Contains(pair))
                _overlapEvents.Add((pair, false));
    }

    /// <summary>Raised once the step's results are all in, so that a callback that adds or removes bodies changes nothing mid-step.</summary>
    private void RaiseCallbacks()
    {
        // A callback that throws ends the step's callbacks; none of them is raised again next step.
        try
        {
            foreach (var (pair, phase) in _contactEvents)
            {
                SendContact(pair.A, pair.B, phase);
                SendContact(pair.B, pair.A, phase);
            }
            foreach (var (pair, entered) in _overlapEvents)
            {
                SendOverlap(pair.A, pair.B, entered);
                SendOverlap(pair.B, pair.A, entered);
            }
            foreach (var (system, hit) in _particleHits)
            {
                // An earlier callback may have destroyed either one, and then neither side hears
                // of the hit.
                if (!system.IsAlive() || !hit.IsAlive()) continue;
                PhysicsEvents.Send(system.GameObject, static (c, other) => c.OnParticleCollision(other), hit.GameObject);
                PhysicsEvents.SendToColliderSide(hit, hit.AttachedRigidbody, static (c, other) => c.OnParticleCollision(other), system.GameObject);
            }
        }
        finally
        {
            _contactEvents.Clear();
            _overlapEvents.Clear();
            _particleHits.Clear();
        }
    }

    /// <summary>
    /// Tells one side of a pair about the other. Aliveness is checked on each call because the
    /// callbacks for the first side can destroy the second. A destroyed other is still passed on,
    /// with its velocity counted as zero.
    /// </summary>
    private static void SendContact(Collider self, Collider other, ContactPhase phase)
    {
        if (!self.IsAlive()) return;
        var selfBody = self.AttachedRigidbody;
        var otherBody = other.IsAlive() ? other.AttachedRigidbody : null;
        // Velocities from before the solver ran, since afterwards the impact has already been
        // absorbed. The result is the other's motion as seen from self: falling at (0, -5, 0) onto
        // a collider without a rigid body gives (0, 5, 0), and the other side is told (0, -5, 0).
        var relative = (otherBody?.PreStepVelocity ?? Vector3.Zero) - (selfBody?.PreStepVelocity ?? Vector3.Zero);
        var collision = new Collision(other, relative);
        Action<Component, Collision> call = phase switch
        {
            ContactPhase.Enter => static (c, e) => c.OnCollisionEnter(e),
            ContactPhase.Stay => static (c, e) => c.OnCollisionStay(e),
            _ => static (c, e) => c.OnCollisionExit(e),
        };
        PhysicsEvents.SendToColliderSide(self, selfBody, call, collision);
    }

    private static void SendOverlap(Collider self, Collider other, bool entered)
    {
        if (!self.IsAlive()) return;
        PhysicsEvents.SendToColliderSide(self, self.AttachedRigidbody, entered ? static (c, o) => c.OnTriggerEnter(o) : static (c, o) => c.OnTriggerExit(o), other);
    }
}
