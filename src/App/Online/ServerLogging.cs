using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Splashmoor.Server.Hosting;

namespace Splashmoor.App.Online;

/// <summary>The room server's log at the levels of the "Logging" settings section.</summary>
internal static class ServerLogging
{
    /// <param name="target">Where the lines go; the terminal when left out.</param>
    public static ILoggerFactory Create(IConfiguration configuration, ILoggerProvider? target = null) =>
        LoggerFactory.Create(logging =>
        {
            logging.AddConfiguration(configuration.GetSection(RoomServerHosting.LoggingSection));
            if (target is null)
                logging.AddSimpleConsole(console => console.SingleLine = true);
            else
                logging.AddProvider(target);
        });
}
