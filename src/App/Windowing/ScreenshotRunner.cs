using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Splashmoor.App.Rendering;
using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;
using Splashmoor.Game.Race;

namespace Splashmoor.App.Windowing;

/// <summary>Renders a world for a number of fixed frames and writes the last one as a PNG.</summary>
internal static class ScreenshotRunner
{
    private static readonly TimeSpan RiderWait = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(60);

    /// <summary>What the drawn frames cost: frames a second of wall time, the world's own share, and the last scene's load.</summary>
    public readonly record struct Report(double FramesPerSecond, double WorldMilliseconds, RenderStats Scene);

    /// <param name="warmup">World frames stepped before the drawn ones, without drawing: a race run on to its end, say.</param>
    /// <param name="online">Waits first, in real time, until this many riders are on the water (none: no wait), and steps the warmup in real time.</param>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Measures the drawing rate for the record; the world still steps on its own time.")]
    public static Report Capture(World world, AppSettings settings, int frames, int warmup, string path, int? online = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(warmup);
        var window = settings.Window;
        // Unsynced, so a capture takes as long as the drawing does.
        var unsynced = new WindowSettings { Title = window.Title, Width = window.Width, Height = window.Height, VSync = false, Antialiasing = window.Antialiasing, ShowFrameRate = window.ShowFrameRate };
        var step = 1f / settings.Game.FrameRate;
        if (online is { } riders)
        {
            var realTime = new RealTimeSteps(world, step);
            if (!realTime.Until(() => world.FindComponents<RaceProgress>().Count() >= riders, RiderWait))
                throw new TimeoutException($"Fewer than {riders} riders were on the water after {RiderWait.TotalSeconds} s.");
            realTime.For(warmup);
        }
        else
        {
            for (var frame = 0; frame < warmup; frame++)
                world.Step(step);
        }
        using var gameWindow = new GameWindow(unsynced, world, settings.ContentPath);
        var clock = Stopwatch.StartNew();
        var worldTime = TimeSpan.Zero;
        for (var frame = 1; frame <= frames; frame++)
        {
            var work = Stopwatch.GetTimestamp();
            world.Step(step);
            worldTime += Stopwatch.GetElapsedTime(work);
            gameWindow.WorldMilliseconds = Stopwatch.GetElapsedTime(work).TotalMilliseconds;
            gameWindow.Render(frame == frames ? path : null);
        }
        return new Report(frames / clock.Elapsed.TotalSeconds, worldTime.TotalMilliseconds / frames, gameWindow.Scene.Stats);
    }

    /// <summary>Keeps the world in its room, stepped in real time, until standard input closes (or a minute passed).</summary>
    public static void HoldUntilInputCloses(World world, AppSettings settings)
    {
        var closed = Task.Run(() => Console.In.ReadToEnd());
        new RealTimeSteps(world, 1f / settings.Game.FrameRate).Until(() => closed.IsCompleted, HoldLimit);
    }
}
