using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;

namespace Splashmoor.Platform.Tests.Support;

/// <summary>A world with the desktop services over a database in a folder; unexpected error lines fail the test.</summary>
public sealed class PlatformWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempFolder? _ownFolder;

    /// <param name="folder">The data folder; a fresh one when none is given.</param>
    /// <param name="configure">Options beyond the data folder.</param>
    public PlatformWorld(string? folder = null, Func<string, PlatformOptions>? configure = null)
    {
        if (folder is null)
        {
            _ownFolder = new TempFolder();
            folder = _ownFolder.Path;
        }
        Folder = folder;
        World = new World();
        World.Log.AddSink(Log);
        Services = PlatformServices.Install(World, configure?.Invoke(folder) ?? new PlatformOptions { DataFolder = folder });
    }

    public string Folder { get; }

    public World World { get; }

    public PlatformServices Services { get; }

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
        for (var frame = 0; frame < maxFrames && !condition(); frame++)
            World.Step(Frame);
        Assert.True(condition(), $"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Steps until work done off the main thread has been answered; fails after <paramref name="seconds"/> of real time.</summary>
    public void StepUntilAnswered(Func<bool> condition, double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            World.Step(Frame);
            Thread.Yield();
        }
        Assert.True(condition(), $"The condition did not hold within {seconds} s.");
    }

    /// <summary>Signs the local profile in and steps until it is.</summary>
    public void SignIn()
    {
        Services.GameServices.Activate();
        Services.GameServices.Authenticate(_ => { });
        StepUntil(() => Services.GameServices.IsAuthenticated);
    }

    public void Dispose()
    {
        World.Dispose();
        _ownFolder?.Dispose();
        if (!ErrorsExpected)
            Assert.Empty(Log.Errors.Select(e => e.PlainMessage));
    }
}
