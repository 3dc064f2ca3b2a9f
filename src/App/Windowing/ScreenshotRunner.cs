using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;

namespace Splashmoor.App.Windowing;

/// <summary>Renders a world for a number of fixed frames and writes the last one as a PNG.</summary>
internal static class ScreenshotRunner
{
    /// <summary>Returns the frames drawn per second of wall time, for the record.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Measures the drawing rate for the record; the world still steps on its own time.")]
    public static double Capture(World world, WindowSettings window, int frameRate, int frames, string path)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        // Unsynced, so a capture takes as long as the drawing does.
        var settings = new WindowSettings { Title = window.Title, Width = window.Width, Height = window.Height, VSync = false, Antialiasing = window.Antialiasing };
        using var gameWindow = new GameWindow(settings, world);
        var step = 1f / frameRate;
        var clock = Stopwatch.StartNew();
        for (var frame = 1; frame <= frames; frame++)
        {
            world.Step(step);
            gameWindow.Render(frame == frames ? path : null);
        }
        return frames / clock.Elapsed.TotalSeconds;
    }
}
