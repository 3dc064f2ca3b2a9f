/*
 * Writes each entry as frame number, label and tag-free message, flushing after every line so that
 * nothing waits in the writer's buffer.
 */
using System.Globalization;

namespace Splashmoor.Engine.Logging;

/// <summary>Writes lines without their tags, for files.</summary>
public sealed class PlainTextLogSink(TextWriter writer) : ILogSink
{
    public void Write(LogEntry entry)
    {
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{entry.Frame}] {Label(entry.Level)} {entry.PlainMessage}"));
        writer.Flush();
    }

    /// <summary>
    /// Labels are all five characters wide, hence the trailing spaces.
    /// </summary>
    internal static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
