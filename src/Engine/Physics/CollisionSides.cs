using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>Where a character controller touched something during its last move.</summary>
[Flags]
[ContentType]
public enum CollisionSides
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
