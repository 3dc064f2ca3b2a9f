using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Gameplay;

/// <summary>The axes a vector is given in.</summary>
[ContentType]
public enum Space
{
    World = 0,
    Self = 1,
}
