using System.Globalization;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Splashmoor.Server.Hosting;

/// <summary>
/// The UDP library's own diagnostics (a port it could not bind, say) go to our log, not raw to the terminal.
/// The library has one logger for the whole process, so the program sets it once at its entry.
/// </summary>
public static class LiteNetLogging
{
    public const string Category = "LiteNetLib";

    public static void RouteTo(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        NetDebug.Logger = new Adapter(loggerFactory.CreateLogger(Category));
    }

    private sealed class Adapter(ILogger logger) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            var severity = level switch
            {
                NetLogLevel.Error => LogLevel.Error,
                NetLogLevel.Warning => LogLevel.Warning,
                NetLogLevel.Info => LogLevel.Information,
                _ => LogLevel.Trace,
            };
            if (!logger.IsEnabled(severity))
            {
                return;
            }

            var text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
            logger.Log(severity, default, text, null, static (message, _) => message);
        }
    }
}
