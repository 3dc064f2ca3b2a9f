using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>A contact as one side sees it: the other collider, the other object and the relative velocity.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other rigid body, where the other collider has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other rigid body's object where there is one, else the other collider's.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Vector3 RelativeVelocity { get; }
}
