/*
 * Each pass feeds input, measures the wall time since the previous pass, runs as many world steps
 * as the rhythm grants for it, then renders once.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;

namespace Splashmoor.App.Windowing;

/// <summary>Plays a world in the window until it is closed or the program is asked to stop.</summary>
internal static class PlayLoop
{
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The program's loop is where real time turns into world frames.")]
    public static void Run(World world, AppSettings settings, CancellationToken stop)
    {
        using var window = new GameWindow(settings.Window, world, settings.ContentPath);
        var rhythm = new FrameRhythm(settings.Game.FrameRate);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!window.CloseRequested && !stop.IsCancellationRequested && !QuitRequest.IsRequested(world))
        {
            // Input state latches taps until its next sample, so a pass that runs no step does not
            // lose them.
            window.FeedInput();
            var now = clock.Elapsed;
            var steps = rhythm.Advance((now - last).TotalSeconds);
            last = now;
            var work = Stopwatch.GetTimestamp();
            // Quit is checked again between steps: raised in the first of three, it skips the
            // other two, yet this pass still renders.
            for (var i = 0; i < steps && !QuitRequest.IsRequested(world); i++)
                world.Step(rhythm.StepSeconds);
            // The sum over this pass's steps, near zero when none ran.
            window.WorldMilliseconds = Stopwatch.GetElapsedTime(work).TotalMilliseconds;
            window.Render();
        }
        // Reached whichever condition ended the loop, with the window not yet disposed.
        AppQuit.Announce(world);
    }
}
