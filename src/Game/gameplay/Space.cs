namespace Splashmoor.Game.Gameplay;

/// <summary>The axes a vector is given in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
