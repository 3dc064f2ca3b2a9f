/*
 * Turns the process's arguments into an exit code. Invoke splits off the settings overrides,
 * parses the rest against the verb tree from Build and runs the chosen verb's action. Verbs do not
 * load settings themselves: each wraps its body in the run delegate, which leads to Run, where the
 * settings are loaded and exceptions become messages and exit codes. Play and screenshot are built
 * here; both create loggers, online host and world in that order and rely on disposal in reverse.
 */
using System.CommandLine;
using System.CommandLine.Help;
using Splashmoor.App.Hosting;
using Splashmoor.App.Online;
using Splashmoor.App.Platform;
using Splashmoor.App.Settings;
using Splashmoor.App.Windowing;
using Splashmoor.Engine.Core;
using Splashmoor.Game.Flow;
using Splashmoor.Game.Race;
using Splashmoor.Server;
using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Cli;

/// <summary>
/// The program's verbs. Tokens of the form --Section:Key=value are settings overrides; any other token that no verb
/// knows is a usage error.
/// </summary>
internal static class AppCommandLine
{
    public const string ProgramName = "splashmoor";

    public static int Invoke(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Overrides must leave the token list before parsing, since the parser knows no such
        // options and would report them as errors. From "play --Game:StartScene=x" it sees only
        // "play".
        var overrides = args.Where(SettingOverrides.IsOverride).ToList();
        // The closure carries the overrides into Run, but no settings are loaded until a verb's
        // action calls it, so help and version work even when the settings are bad.
        var root = Build(body => Run(overrides, body, error));
        var parse = root.Parse(args.Where(a => !SettingOverrides.IsOverride(a)).ToList());
        if (parse.Errors.Count > 0)
        {
            // The parser's own error action prints the problems and the help; both go to the error stream.
            parse.Invoke(new InvocationConfiguration { Output = error, Error = error });
            // The parser action's own result is dropped, so a parse error ends in exit code 2
            // whatever that action returns.
            return ExitCodes.Usage;
        }
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    // A plain command rather than a root one, which would be named after whatever started the process (dotnet, a test host).
    private static Command Build(Func<Func<AppSettings, int>, int> run)
    {
        var play = PlayCommand(run);
        // A plain command brings no help or version option of its own, so both are added by hand.
        var root = new Command(ProgramName, "Splashmoor: ride personal watercraft on a lively lagoon.")
        {
            new HelpOption(),
            new VersionOption(),
            play,
            ScreenshotCommand(run),
            CheckCommand.Create(run),
            ServerCommand.Create(run),
            BotCommand.Create(run),
            StatsCommand.Create(run),
        };
        // Sharing play's action makes the program open the game when no verb is given.
        root.Action = play.Action;
        return root;
    }

    private static Command PlayCommand(Func<Func<AppSettings, int>, int> run)
    {
        var play = new Command("play", "Open the game window and play (the default).");
        play.SetAction(_ => run(settings =>
        {
            // One relay instance goes to the logger factory and later into the world as a system,
            // so it has to exist before both.
            var serverLog = new ServerLogRelay();
            // Disposal runs backwards through these declarations: stop signal, world, rider slot,
            // online host, loggers. The world is gone before the host it was given, and the
            // loggers go last.
            using var loggers = ServerLogging.Create(settings.Configuration, serverLog);
            using var online = new OnlineHost(settings, loggers);
            using var slot = RiderSlot.Claim(settings.Platform.DataPath);
            using var world = GameHost.CreateWorld(settings, WorldOptions.UserPreferencesPath, online, rider: new RiderProfile(slot.Number));
            PlatformHost.Install(world, settings);
            world.AddSystem(serverLog);
            GameHost.LoadStartScene(world, settings);
            using var stop = new StopSignal();
            PlayLoop.Run(world, settings, stop.Token);
            return ExitCodes.Ok;
        }));
        return play;
    }

    private static Command ScreenshotCommand(Func<Func<AppSettings, int>, int> run)
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to show; the start scene when left out." };
        var frames = new Option<int>("--frames") { Description = "World frames to run before the picture is taken.", DefaultValueFactory = _ => 60 };
        var output = new Option<FileInfo>("--out")
        {
            Description = "PNG file to write; splashmoor-screenshot.png in the temporary folder when left out.",
            DefaultValueFactory = _ => new FileInfo(Path.Combine(Path.GetTempPath(), "splashmoor-screenshot.png")),
        };
        var warmup = new Option<int>("--warmup") { Description = "World frames to run, undrawn, before the drawn ones.", DefaultValueFactory = _ => 0 };
        var autopilot = new Option<bool>("--autopilot") { Description = "The player's craft rides the course by itself, as the rivals do." };
        var online = new Option<bool>("--online") { Description = "Go online as Online in the menu does: the lagoon connects and waits in the lobby." };
        var room = new Option<string?>("--room") { Description = "Go online into this room (opening it when there is none), ready at once, as a bot does." };
        var roomSize = new Option<int>("--room-size") { Description = "The players a room opened with --room takes; its race starts when it is full.", DefaultValueFactory = _ => 2 };
        var riders = new Option<int>("--riders") { Description = "Online: wait, in real time, until this many riders are on the water.", DefaultValueFactory = _ => 0 };
        var hold = new Option<bool>("--hold") { Description = "Online: stay in the room after the picture until standard input closes, so the others can take theirs." };
        var command = new Command("screenshot", "Render a scene for some frames and write the last one as a PNG.")
        {
            scene, frames, output, warmup, autopilot, online, room, roomSize, riders, hold,
        };
        command.SetAction(parse => run(settings =>
        {
            var count = parse.GetValue(frames);
            var before = parse.GetValue(warmup);
            // The numbers are checked before the temporary folder is created, so a usage error
            // leaves nothing on disk.
            if (count < 1)
                throw new UsageException($"--frames must be at least 1, not {count}.");
            if (before < 0)
                throw new UsageException($"--warmup must be at least 0, not {before}.");
            // Without --room the name stays null and passes the check; a blank one trims to an
            // empty string and is rejected.
            var roomName = parse.GetValue(room)?.Trim();
            var size = parse.GetValue(roomSize);
            RoomArguments.Check(roomName, size);
            if (parse.GetValue(riders) < 0)
                throw new UsageException($"--riders must be at least 0, not {parse.GetValue(riders)}.");
            // A room name implies going online even without --online. With neither, the rider is
            // solo and the world gets no online host; with --online alone the rider is neither
            // solo nor given a room.
            var goesOnline = roomName is not null || parse.GetValue(online);
            // Content decides how the rider goes online; the verb only says who rides.
            var rider = roomName is not null ? new RiderProfile(botRoom: roomName, botRoomSize: size) : new RiderProfile(solo: !goesOnline);
            // The picture's services keep their data apart from the player's, and leave none behind.
            var data = Directory.CreateTempSubdirectory("splashmoor-screenshot-");
            var path = parse.GetRequiredValue(output).FullName;
            // The usings inside the try are disposed before the finally block runs, so the world,
            // host and loggers are closed by the time the folder is deleted.
            try
            {
                using var loggers = ServerLogging.Create(settings.Configuration);
                using var host = new OnlineHost(settings, loggers);
                using var world = GameHost.CreateWorld(settings, preferencesPath: null, goesOnline ? host : null, rider: rider);
                PlatformHost.Install(world, settings, data.FullName);
                if (parse.GetValue(autopilot)) Autopilot.Engage(world);
                GameHost.LoadStartScene(world, settings, parse.GetValue(scene));
                // Offline, null replaces the rider count, so --riders has no effect there beyond
                // its range check.
                var report = ScreenshotRunner.Capture(world, settings, count, before, path, goesOnline ? parse.GetValue(riders) : null);
                // Warm-up frames are included in the printed total: --warmup 30 with --frames 60
                // reports 90.
                Print(path, before + count, report);
                if (goesOnline && parse.GetValue(hold))
                    ScreenshotRunner.HoldUntilInputCloses(world, settings);
            }
            finally
            {
                data.Delete(recursive: true);
            }
            return ExitCodes.Ok;
        }));
        return command;
    }

    private static void Print(string path, int frames, ScreenshotRunner.Report report)
    {
        Console.WriteLine(FormattableString.Invariant(
            $"Wrote {path} after {frames} frames ({report.FramesPerSecond:F1} frames a second drawn; world {report.WorldMilliseconds:F2} ms a frame; {report.Scene.MeshDraws} meshes, {report.Scene.Triangles} triangles, {report.Scene.SprayQuads} drops)."));
        Console.Out.Flush();
    }

    // Faults a user can fix end the program with a message; any other keeps its stack trace for the report.
    private static int Run(IReadOnlyList<string> overrides, Func<AppSettings, int> body, TextWriter error)
    {
        AppSettings settings;
        try
        {
            settings = AppSettings.Load(overrides);
        }
        catch (InvalidSettingsException e)
        {
            error.WriteLine($"{ProgramName}: bad settings: {e.Message}");
            return ExitCodes.Usage;
        }
        // Some settings prove bad only when a body uses them, such as a content folder that the
        // check verb finds missing, so the same exception is caught here again and also gives exit
        // code 2.
        try
        {
            return body(settings);
        }
        catch (InvalidSettingsException e)
        {
            error.WriteLine($"{ProgramName}: bad settings: {e.Message}");
            return ExitCodes.Usage;
        }
        catch (UsageException e)
        {
            error.WriteLine($"{ProgramName}: {e.Message}");
            return ExitCodes.Usage;
        }
        catch (Exception e) when (e is ServerStartException or InvalidDataException or DisplayUnavailableException or TimeoutException)
        {
            // These print their message alone and give exit code 1. The filter must stay ahead of
            // the general one below, which would match them too and print the stack trace.
            error.WriteLine($"{ProgramName}: {e.Message}");
            return ExitCodes.Failure;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Formatting the exception itself rather than its Message brings in the type and stack
            // trace. Running out of memory is not caught here and leaves Run.
            error.WriteLine($"{ProgramName}: {e}");
            return ExitCodes.Failure;
        }
    }
}
