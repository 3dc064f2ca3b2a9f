using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// Waits for one kind of physics contact on the owner, filters the other object by tag, layer or both,
/// stores the object and the contact's strength, then sends an event. It reacts to every matching
/// contact while its state is active and never finishes by itself.
/// </summary>
[ContentType]
public sealed class CollisionEventPlus : FsmStateAction
{
    /// <summary>How the other object of a contact is filtered.</summary>
    [ContentType]
    public enum Options
    {
        ColliderOnly = 0,
        LayerOnly = 1,
        ColliderOrLayer = 2,
        ColliderAndLayer = 3,
    }

    public CollisionKind collision = CollisionKind.CollisionEnter;
    public Options options = Options.ColliderOnly;
    public FsmString collideTag = FsmVariable.None<FsmString>();
    public FsmInt collideLayer = FsmVariable.None<FsmInt>();
    public FsmEventTarget eventTarget = new();
    public FsmEvent? sendEvent;
    public FsmGameObject storeCollideObject = FsmVariable.None<FsmGameObject>();
    public FsmFloat storeForce = FsmVariable.None<FsmFloat>();

    public override void OnPreprocess() => ReceivePhysicsCallbacks(collision switch
    {
        CollisionKind.CollisionEnter => PhysicsCallbacks.CollisionEnter,
        CollisionKind.CollisionStay => PhysicsCallbacks.CollisionStay,
        CollisionKind.CollisionExit => PhysicsCallbacks.CollisionExit,
        CollisionKind.ControllerColliderHit => PhysicsCallbacks.ControllerColliderHit,
        CollisionKind.ParticleCollision => PhysicsCallbacks.ParticleCollision,
        _ => PhysicsCallbacks.None,
    });

    public override void DoCollisionEnter(Collision collision) => OnContact(CollisionKind.CollisionEnter, collision);

    public override void DoCollisionStay(Collision collision) => OnContact(CollisionKind.CollisionStay, collision);

    public override void DoCollisionExit(Collision collision) => OnContact(CollisionKind.CollisionExit, collision);

    public override void DoControllerColliderHit(ControllerColliderHit hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (collision == CollisionKind.ControllerColliderHit && Matches(hit.Collider.GameObject))
            Report(hit.GameObject, 0f);
    }

    public override void DoParticleCollision(GameObject other)
    {
        if (collision != CollisionKind.ParticleCollision || !other.IsAlive()) return;
        // Particles are filtered through the other object's collider, and its tag must match as well.
        if (other.GetComponent<Collider>() is not { } collider || !Matches(collider.GameObject)) return;
        if (other.Tag != Tag) return;
        Report(other, 0f);
    }

    private void OnContact(CollisionKind kind, Collision contact)
    {
        ArgumentNullException.ThrowIfNull(contact);
        if (collision != kind || !Matches(contact.Collider.GameObject)) return;
        var v = contact.RelativeVelocity;
        Report(contact.GameObject, MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z));
    }

    private bool Matches(GameObject other) => options switch
    {
        Options.ColliderOnly => other.Tag == Tag,
        Options.LayerOnly => other.Layer == Layer,
        Options.ColliderOrLayer => other.Tag == Tag || other.Layer == Layer,
        Options.ColliderAndLayer => other.Tag == Tag && other.Layer == Layer,
        _ => false,
    };

    // The outputs are written before the event goes out, so the states it leads to see them.
    private void Report(GameObject other, float force)
    {
        if (!storeCollideObject.IsNone)
            storeCollideObject.Value = other;
        if (!storeForce.IsNone)
            storeForce.Value = force;
        SendEvent(eventTarget, sendEvent);
    }

    private string Tag => collideTag.IsNone ? string.Empty : collideTag.Value ?? string.Empty;

    private int Layer => collideLayer.IsNone ? 0 : collideLayer.Value;
}
