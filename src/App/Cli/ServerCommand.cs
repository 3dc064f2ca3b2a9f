using System.CommandLine;
using Microsoft.Extensions.Hosting;
using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Cli;

/// <summary>The server verb: the room server in the foreground, built as the stand-alone server builds it, until Ctrl+C.</summary>
internal static class ServerCommand
{
    public static Command Create(Func<Func<Settings.AppSettings, int>, int> run)
    {
        var command = new Command("server", "Run the room server (name server, master and game server) until Ctrl+C.");
        command.SetAction(_ => run(settings =>
        {
            using var host = RoomServerHosting.BuildHost(settings.Configuration);
            host.Run();
            return ExitCodes.Ok;
        }));
        return command;
    }
}
