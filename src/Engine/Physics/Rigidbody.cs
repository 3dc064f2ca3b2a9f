using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>A body the physics moves.</summary>
public sealed class Rigidbody : Component
{
}
