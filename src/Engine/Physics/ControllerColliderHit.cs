/*
 * Carries one contact as properties set once by an internal constructor, so later moves don't
 * alter the values a receiver holds.
 */
using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>A collider a character controller touched while moving.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterController Controller { get; }

    public Collider Collider { get; }

    /// <summary>
    /// The touched collider's own object, even when its rigid body sits on a parent;
    /// Collision.GameObject gives the body's object in that case.
    /// </summary>
    public GameObject GameObject => Collider.GameObject;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 MoveDirection { get; }

    public float MoveLength { get; }
}
