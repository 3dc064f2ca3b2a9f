using Microsoft.Extensions.Logging;

namespace Splashmoor.App.Online;

/// <summary>The room server's log on the terminal.</summary>
internal static class ServerLogging
{
    public static ILoggerFactory Create(LogLevel minimum) =>
        LoggerFactory.Create(logging => logging.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(minimum));
}
