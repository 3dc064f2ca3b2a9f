using System.CommandLine;
using Microsoft.Extensions.Logging;
using Splashmoor.App.Hosting;
using Splashmoor.App.Online;
using Splashmoor.App.Platform;
using Splashmoor.App.Settings;
using Splashmoor.App.Windowing;
using Splashmoor.Engine.Core;
using Splashmoor.Game.Flow;

namespace Splashmoor.App.Cli;

/// <summary>
/// The program's verbs. Tokens of the form --Section:Key=value that no verb knows are settings overrides.
/// </summary>
internal static class AppCommandLine
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Splashmoor: ride personal watercraft on a lively lagoon.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        var play = PlayCommand();
        root.Add(play);
        root.Add(ScreenshotCommand());
        root.Add(CheckCommand.Create(Run));
        root.Add(ServerCommand.Create(Run));
        root.Add(BotCommand.Create(Run));
        root.Add(StatsCommand.Create(Run));
        root.Action = play.Action;
        return root;
    }

    private static Command PlayCommand()
    {
        var play = new Command("play", "Open the game window and play (the default).") { TreatUnmatchedTokensAsErrors = false };
        play.SetAction(parse => Run(parse, settings =>
        {
            using var loggers = ServerLogging.Create(LogLevel.Warning);
            using var online = new OnlineHost(settings, loggers);
            using var slot = RiderSlot.Claim(settings.Platform.DataPath);
            using var world = GameHost.CreateWorld(settings, WorldOptions.UserPreferencesPath, online, rider: new RiderProfile(slot.Number));
            PlatformHost.Install(world, settings);
            GameHost.LoadStartScene(world, settings);
            using var stop = new StopSignal();
            PlayLoop.Run(world, settings, stop.Token);
            return 0;
        }));
        return play;
    }

    private static Command ScreenshotCommand()
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to show; the start scene when left out." };
        var frames = new Option<int>("--frames") { Description = "World frames to run before the picture is taken.", DefaultValueFactory = _ => 60 };
        var output = new Option<FileInfo>("--out") { Description = "PNG file to write.", Required = true };
        var command = new Command("screenshot", "Render a scene for some frames and write the last one as a PNG.")
        {
            scene, frames, output,
        };
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(parse => Run(parse, settings =>
        {
            var count = parse.GetValue(frames);
            if (count < 1)
            {
                Console.Error.WriteLine("splashmoor: --frames must be at least 1.");
                return 2;
            }
            using var world = GameHost.CreateWorld(settings, preferencesPath: null);
            GameHost.LoadStartScene(world, settings, parse.GetValue(scene));
            var path = parse.GetRequiredValue(output).FullName;
            var fps = ScreenshotRunner.Capture(world, settings.Window, settings.Game.FrameRate, count, path);
            Console.WriteLine(FormattableString.Invariant($"Wrote {path} after {count} frames ({fps:F1} frames a second)."));
            return 0;
        }));
        return command;
    }

    // Settings or start-up faults end the program with a message and a failure code, not a stack trace.
    internal static int Run(ParseResult parse, Func<AppSettings, int> body)
    {
        AppSettings settings;
        try
        {
            settings = AppSettings.Load(parse.UnmatchedTokens);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidDataException or IOException)
        {
            Console.Error.WriteLine($"splashmoor: bad settings: {e.Message}");
            return 2;
        }
        try
        {
            return body(settings);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"splashmoor: {e.Message}");
            return 1;
        }
    }
}
