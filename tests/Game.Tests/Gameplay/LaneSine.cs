using Splashmoor.Game.Gameplay;
using Splashmoor.Game.Tests.Gameplay.Reference;

namespace Splashmoor.Game.Tests.Gameplay;

/// <summary>The wave step's own sine, one lane at a time.</summary>
internal readonly struct LaneSine : ISine
{
    public static float Sin(float x) => WaveSine.Sin(x);
}
