namespace Splashmoor.Game.Tests.Gameplay.Reference;

/// <summary>A 32-bit sine the reference step is run with.</summary>
public interface ISine
{
    static abstract float Sin(float x);
}
