using Splashmoor.Engine.Core;
using Xunit;

namespace Splashmoor.TestSupport;

/// <summary>
/// Advances worlds: by whole frames, until a condition holds within a bounded number of frames, or, where another thread
/// (a server on loopback) has a part in it, until it holds within a bounded time.
/// </summary>
public static class Stepper
{
    public const float Frame = 1f / 50f;

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public static void Frames(World world, int count, float dt = Frame)
    {
        ArgumentNullException.ThrowIfNull(world);
        for (var i = 0; i < count; i++)
            world.Step(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public static int Until(World world, Func<bool> condition, int maxFrames = 500, float dt = Frame)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 1; i <= maxFrames; i++)
        {
            world.Step(dt);
            if (condition()) return i;
        }
        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
        return maxFrames;
    }

    /// <summary>Steps every world in turn, yielding the thread between rounds, until <paramref name="condition"/> holds; fails after <paramref name="timeout"/> with <paramref name="describe"/>.</summary>
    public static void UntilInTime(Func<bool> condition, IReadOnlyList<World> worlds, float dt, Func<string> describe, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(describe);
        var deadline = DateTime.UtcNow + (timeout ?? Timeout);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail("The condition did not hold in time: " + describe());
            Round(worlds, dt);
        }
    }

    /// <summary>One frame of every world, then a yield so that the loopback's threads run.</summary>
    public static void Round(IReadOnlyList<World> worlds, float dt)
    {
        ArgumentNullException.ThrowIfNull(worlds);
        foreach (var world in worlds)
            world.Step(dt);
        Thread.Sleep(1);
    }
}
