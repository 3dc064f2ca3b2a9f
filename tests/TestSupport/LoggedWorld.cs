using Splashmoor.Engine.Core;
using Xunit;

namespace Splashmoor.TestSupport;

/// <summary>A world for one test with a capturing log; an error line the test did not expect fails it on dispose.</summary>
public abstract class LoggedWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    protected LoggedWorld()
    {
        World = new World();
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    public bool ErrorsExpected { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Frame);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frame = 0; frame < maxFrames && !condition(); frame++)
            World.Step(Frame);
        Assert.True(condition(), $"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Steps until work done off the main thread has been answered; fails after <paramref name="seconds"/> of real time.</summary>
    public void StepUntilAnswered(Func<bool> condition, double seconds = 15)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            World.Step(Frame);
            Thread.Yield();
        }
        Assert.True(condition(), $"The condition did not hold within {seconds} s.");
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Files the world held are released before the log is checked, so that a failing check leaves nothing behind.</summary>
    protected virtual void ReleaseFiles()
    {
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
            return;
        World.Dispose();
        ReleaseFiles();
        if (!ErrorsExpected)
            Assert.Empty(Log.Errors.Select(e => e.PlainMessage));
    }
}
