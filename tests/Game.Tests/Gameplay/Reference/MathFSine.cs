/*
 * Lets PlainWaveStep run on MathF.Sin through its ISine type parameter.
 */
namespace Splashmoor.Game.Tests.Gameplay.Reference;

public readonly struct MathFSine : ISine
{
    public static float Sin(float x) => MathF.Sin(x);
}
