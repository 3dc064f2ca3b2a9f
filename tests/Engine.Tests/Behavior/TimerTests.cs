/*
 * Checks delayed calls and sequences by the frame on which they run. Hosted steps a new world
 * once, so tests schedule from frame 1, at 0.02 s, and Host.Note stamps its entries with the
 * current frame, which lets one log show both order and timing. The work belongs to the host
 * component: destroying it drops its pending call, and disabling it holds its sequence.
 */
using System.Collections;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Tests.Behavior;

public class TimerTests
{
    private sealed class Host : Component
    {
        public List<string> Log { get; } = [];

        public void Note(string what) => Log.Add($"{what}@{World.Time.FrameCount}");
    }

    /// <summary>
    /// The caller has to dispose the world. The step taken here is why the expected frame numbers
    /// are counted from 1.
    /// </summary>
    private static (World World, Host Host) Hosted()
    {
        var world = new World();
        var host = world.CreateGameObject("host").AddComponent<Host>();
        world.Step(Stepper.Frame);
        return (world, host);
    }

    [Fact]
    public void Invoke_AfterADelay_FiresOnTheFrameThatReachesIt()
    {
        var (world, host) = Hosted();
        using var _ = world;

        // Scheduled with the longest delay first, so the order in the log has to come from the due
        // times and not from the order of the calls.
        host.Invoke(() => host.Note("late"), 0.1f);
        host.Invoke(() => host.Note("soon"), 0.02f);
        host.Invoke(() => host.Note("now"), 0f);
        Stepper.Frames(world, 6);

        // Scheduled at frame 1 (0.02 s): 0 s is due on frame 2, 0.02 s on frame 2, 0.1 s on frame 6.
        Assert.Equal(["now@2", "soon@2", "late@6"], host.Log);
    }

    [Fact]
    public void TimeScale_Zero_HoldsTheClockAndTheTimers()
    {
        var (world, host) = Hosted();
        using var _ = world;
        host.Invoke(() => host.Note("due"), 0.05f);
        var clock = world.Time.ElapsedDouble;

        world.Time.TimeScale = 0f;
        Stepper.Frames(world, 10);
        Assert.Equal(clock, world.Time.ElapsedDouble);
        Assert.Empty(host.Log);

        world.Time.TimeScale = 1f;
        Stepper.Frames(world, 3);
        // Due at 0.02 + 0.05 = 0.07 s. The ten held frames still count, up to frame 11, but add no
        // time; frames 12, 13 and 14 then bring the clock to 0.04, 0.06 and 0.08 s.
        Assert.Equal(["due@14"], host.Log);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Invoke_WithABadDelay_IsRefusedAndSchedulesNothing(float delay)
    {
        var (world, host) = Hosted();
        using var _ = world;

        Assert.Throws<ArgumentOutOfRangeException>(() => host.Invoke(() => host.Note("x"), delay));
        Stepper.Frames(world, 5);

        Assert.Empty(host.Log);
    }

    [Fact]
    public void Invoke_OwnerDestroyedFirst_NeverFires()
    {
        var (world, host) = Hosted();
        using var _ = world;
        var log = host.Log;

        // Writes to the list directly, so a stray call would show without going through the
        // destroyed host.
        host.Invoke(() => log.Add("fired"), 0.05f);
        host.Destroy();
        Stepper.Frames(world, 5);

        Assert.Empty(log);
    }

    [Fact]
    public void Sequence_WaitingAFrameATimeAndACondition_ResumesOnTheRightFrames()
    {
        var (world, host) = Hosted();
        using var _ = world;
        var open = false;

        IEnumerator Nested()
        {
            host.Note("nested");
            yield return Wait.Seconds(0.06f);
        }

        IEnumerator Steps()
        {
            host.Note("begin");
            yield return null;
            host.Note("frame");
            yield return Nested();
            host.Note("time");
            yield return Wait.Until(() => open);
            host.Note("condition");
        }

        var sequence = host.StartSequence(Steps());
        Stepper.Frames(world, 7);
        open = true;
        Stepper.Frames(world, 1);

        // The sequence runs to its first yield inside StartSequence, on frame 1. The nested one
        // begins in the frame that yields it, at 0.04 s, and its 0.06 s end on frame 5, where the
        // outer one carries on at once. The condition turns true after frame 8 and is seen on
        // frame 9.
        Assert.Equal(["begin@1", "frame@2", "nested@2", "time@5", "condition@9"], host.Log);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void Sequence_OwnerDisabled_PausesUntilEnabled()
    {
        var (world, host) = Hosted();
        using var _ = world;

        IEnumerator Ticks()
        {
            while (true)
            {
                host.Note("tick");
                yield return null;
            }
        }

        host.StartSequence(Ticks());
        Stepper.Frames(world, 1);
        host.Enabled = false;
        Stepper.Frames(world, 3);
        host.Enabled = true;
        Stepper.Frames(world, 1);

        // Frames 3 to 5 pass while the host is disabled; they are skipped, not made up for later.
        Assert.Equal(["tick@1", "tick@2", "tick@6"], host.Log);
    }
}
