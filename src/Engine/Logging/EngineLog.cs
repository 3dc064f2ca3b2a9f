/*
 * Turns each log call into one LogEntry, hands it to the sinks in the order they were added, then
 * raises Written. Info, Warning and Error only choose the level; Write does the work.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Logging;

/// <summary>The world's log: information, warning and error lines with an optional context object.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = [];
    /// <summary>
    /// Called at each write, so an entry carries the frame count of that moment.
    /// </summary>
    private readonly Func<int> _frame;

    internal EngineLog(Func<int> frame)
    {
        _frame = frame;
    }

    /// <summary>Raised after every line, for in-game views such as the console.</summary>
    public event Action<LogEntry>? Written;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public bool RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message, EngineObject? context = null) => Write(LogLevel.Information, message, context);

    public void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, EngineObject? context = null)
    {
        // A null message becomes empty text, which lets sinks parse it without a check.
        var entry = new LogEntry(level, message ?? string.Empty, context, _frame());
        // The list itself is enumerated, so a sink must not add or remove sinks from its Write.
        foreach (var sink in _sinks)
            sink.Write(entry);
        Written?.Invoke(entry);
    }
}
