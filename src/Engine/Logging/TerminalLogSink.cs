/*
 * Writes each entry as a coloured level label and then the runs from RichText.Parse, each opened
 * with the escape codes its style needs. The frame number is not printed.
 */
using System.Globalization;
using System.Text;

namespace Splashmoor.Engine.Logging;

/// <summary>Writes lines with their colour tags as 24-bit terminal colours.</summary>
public sealed class TerminalLogSink(TextWriter writer) : ILogSink
{
    private const string Reset = "\u001b[0m";

    public void Write(LogEntry entry)
    {
        var line = new StringBuilder();
        line.Append(entry.Level switch
        {
            LogLevel.Warning => "\u001b[33m",
            LogLevel.Error => "\u001b[31m",
            _ => "\u001b[90m",
        }).Append(PlainTextLogSink.Label(entry.Level)).Append(Reset).Append(' ');
        foreach (var span in RichText.Parse(entry.Message))
        {
            if (span.Color is { } c)
                line.Append(CultureInfo.InvariantCulture, $"\u001b[38;2;{Channel(c.R)};{Channel(c.G)};{Channel(c.B)}m");
            if (span.Bold) line.Append("\u001b[1m");
            if (span.Italic) line.Append("\u001b[3m");
            line.Append(span.Text);
            // Reset ends colour, bold and italic together, so no style leaks into the next run; an
            // unstyled run has nothing to end.
            if (span.Color is not null || span.Bold || span.Italic) line.Append(Reset);
        }
        writer.WriteLine(line.ToString());
        writer.Flush();
    }

    /// <summary>
    /// Clamping first keeps the result within 0 to 255; for example, 0.65 gives 165.75, which
    /// rounds to 166.
    /// </summary>
    private static int Channel(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
