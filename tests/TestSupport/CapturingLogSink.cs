using Splashmoor.Engine.Logging;

namespace Splashmoor.TestSupport;

/// <summary>Keeps every line that a log writes, for a test to read or to fail on.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => _entries.Where(e => e.Level == LogLevel.Warning);

    public void Write(LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();
}
