namespace Splashmoor.Engine.Physics;

/// <summary>A capsule standing along the object's Y axis.</summary>
public sealed class CapsuleCollider : UprightCapsuleCollider;
