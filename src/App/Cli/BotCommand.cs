using System.CommandLine;
using Splashmoor.App.Online;

namespace Splashmoor.App.Cli;

/// <summary>The bot verb: headless players that join a room and ride in circles, for load.</summary>
internal static class BotCommand
{
    private static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(20);

    public static Command Create(Func<Func<Settings.AppSettings, int>, int> run)
    {
        var count = new Option<int>("--count") { Description = "How many bots ride.", DefaultValueFactory = _ => 4 };
        var seconds = new Option<double>("--seconds") { Description = "How long they ride; until Ctrl+C when left out or 0." };
        var command = new Command("bot", "Run headless players that go online, join a room and ride in circles.") { count, seconds };
        command.SetAction(parse => run(settings =>
        {
            var bots = parse.GetValue(count);
            var duration = parse.GetValue(seconds);
            if (bots is < 1 or > 1000)
                throw new UsageException($"--count must be between 1 and 1000, not {bots}.");
            if (duration < 0)
                throw new UsageException($"--seconds must not be negative, not {duration}.");
            using var loggers = ServerLogging.Create(settings.Configuration);
            using var online = new OnlineHost(settings, loggers);
            using var stop = new StopSignal();
            using var fleet = new BotFleet(settings, online, bots, Console.Out);
            var ok = fleet.Run(duration > 0 ? TimeSpan.FromSeconds(duration) : null, JoinTimeout, stop.Token);
            return ok ? ExitCodes.Ok : ExitCodes.Failure;
        }));
        return command;
    }
}
