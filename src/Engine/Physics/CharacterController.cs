using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>A kinematic capsule that moves by request and reports what it hits.</summary>
public sealed class CharacterController : Component
{
}
