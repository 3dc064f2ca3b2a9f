using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>A capsule standing along the object's Y axis.</summary>
[ContentType]
public sealed class CapsuleCollider : UprightCapsuleCollider;
