using System.CommandLine;
using Microsoft.Extensions.Logging;
using Splashmoor.App.Online;
using Splashmoor.Server;

namespace Splashmoor.App.Cli;

/// <summary>The server verb: the room server in the foreground, with the game's "Server" settings, until Ctrl+C.</summary>
internal static class ServerCommand
{
    public static Command Create(Func<ParseResult, Func<Settings.AppSettings, int>, int> run)
    {
        var command = new Command("server", "Run the room server (name server, master and game server) until Ctrl+C.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        command.SetAction(parse => run(parse, settings =>
        {
            using var loggers = ServerLogging.Create(LogLevel.Information);
            using var stop = new StopSignal();
            using var server = new RoomServer(settings.Server, loggers);
            server.Start();
            Console.WriteLine($"Room server on {settings.Server.BindAddress}: name server {server.NameServerPort}, master {server.MasterPort}, game server {server.GameServerPort}. Ctrl+C stops it.");
            stop.Token.WaitHandle.WaitOne();
            return 0;
        }));
        return command;
    }
}
