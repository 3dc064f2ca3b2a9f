using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Tests;

/// <summary>Advances worlds by whole frames, until a condition holds or a bounded number of frames has passed.</summary>
internal static class Stepper
{
    public const float Frame = 1f / 50f;

    public static void Frames(World world, int count, float dt = Frame)
    {
        for (var i = 0; i < count; i++)
            world.Step(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public static int Until(World world, Func<bool> condition, int maxFrames = 500, float dt = Frame)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            world.Step(dt);
            if (condition()) return i;
        }
        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
        return maxFrames;
    }
}
