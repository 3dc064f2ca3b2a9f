/*
 * Formats each log entry into one line of text and keeps it in memory for a test to read. Writers
 * and readers lock the same list, so logging from several threads is fine.
 */
using Microsoft.Extensions.Logging;

namespace Splashmoor.Server.Tests.Support;

internal sealed class CapturingLogger<T> : ILogger<T>
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                // Returns a copy, so a caller can enumerate it while other threads go on logging.
                return [.. _lines];
            }
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (_lines)
        {
            _lines.Add($"{logLevel}: {formatter(state, exception)} {exception}");
        }
    }
}
