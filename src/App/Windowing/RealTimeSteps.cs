using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Splashmoor.Engine.Core;

namespace Splashmoor.App.Windowing;

/// <summary>Steps a world at the game's frame rate in real time, for pictures of online rooms, whose messages come in real time.</summary>
internal sealed class RealTimeSteps(World world, float frameSeconds)
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1d / 60d);

    /// <summary>Steps until <paramref name="done"/> holds; false when <paramref name="limit"/> passed first.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Waits on an online room, which lives in real time.")]
    public bool Until(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim();
        var next = TimeSpan.Zero;
        while (!done())
        {
            if (clock.Elapsed > limit) return false;
            world.Step(frameSeconds);
            next += TimeSpan.FromSeconds(frameSeconds);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) pause.Wait(wait < Frame ? wait : Frame);
            else next = clock.Elapsed;
        }
        return true;
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void For(int frames)
    {
        var left = frames;
        Until(() => left-- <= 0, TimeSpan.MaxValue);
    }
}
