/*
 * Defines the verb that rides a fleet of bots through an online host. Its action checks the
 * options, builds the loggers, host and stop signal that the fleet works with, then blocks in the
 * fleet's Run and turns its boolean result into exit code 0 or 1.
 */
using System.CommandLine;
using Splashmoor.App.Online;

namespace Splashmoor.App.Cli;

/// <summary>The bot verb: headless players that fill a room and ride the course, for load.</summary>
internal static class BotCommand
{
    private static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(20);

    public static Command Create(Func<Func<Settings.AppSettings, int>, int> run)
    {
        var count = new Option<int>("--count") { Description = "How many bots ride.", DefaultValueFactory = _ => 4 };
        var seconds = new Option<double>("--seconds") { Description = "How long they ride; until Ctrl+C when left out or 0." };
        var room = new Option<string>("--room") { Description = "The room they fill; when it is full, the next one (\"NAME 2\", ...).", DefaultValueFactory = _ => "Lagoon" };
        var roomSize = new Option<int>("--room-size") { Description = "The players a room the bots open takes.", DefaultValueFactory = _ => 8 };
        var command = new Command("bot", "Run headless players that go online, fill a room and ride the course.") { count, seconds, room, roomSize };
        command.SetAction(parse => run(settings =>
        {
            var bots = parse.GetValue(count);
            var duration = parse.GetValue(seconds);
            // A blank name becomes an empty string, which RoomArguments.Check rejects; null would
            // have passed as "no room".
            var name = parse.GetValue(room)?.Trim() ?? string.Empty;
            var size = parse.GetValue(roomSize);
            if (bots is < 1 or > 1000)
                throw new UsageException($"--count must be between 1 and 1000, not {bots}.");
            if (duration < 0)
                throw new UsageException($"--seconds must not be negative, not {duration}.");
            RoomArguments.Check(name, size);
            // The fleet is declared last so that it is disposed first, while the stop signal,
            // online host and loggers it uses still exist.
            using var loggers = ServerLogging.Create(settings.Configuration);
            using var online = new OnlineHost(settings, loggers);
            using var stop = new StopSignal();
            using var fleet = new BotFleet(settings, online, bots, name, size, Console.Out);
            // Both an omitted --seconds and an explicit 0 arrive as 0 and become null, meaning no
            // time limit; 2.5 becomes a limit of two and a half seconds.
            var ok = fleet.Run(duration > 0 ? TimeSpan.FromSeconds(duration) : null, JoinTimeout, stop.Token);
            return ok ? ExitCodes.Ok : ExitCodes.Failure;
        }));
        return command;
    }
}
