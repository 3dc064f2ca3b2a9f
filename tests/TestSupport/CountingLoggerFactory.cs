/*
 * Acts as both the factory and the one logger it hands out, so lines of every category end up in
 * the same two queues. The queues are concurrent because server threads write while the test
 * thread reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Splashmoor.TestSupport;

/// <summary>Keeps the server's warning and error lines, so a test can tell that nothing failed inside.</summary>
public sealed class CountingLoggerFactory : ILoggerFactory, ILogger
{
    public ConcurrentQueue<string> Errors { get; } = new();

    /// <summary>
    /// Takes lines of every level, errors included.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider) { }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // The exception's text is appended so that a test can search an error line for its
        // message.
        var line = formatter(state, exception) + (exception is null ? "" : " " + exception);
        Lines.Enqueue(line);
        if (logLevel >= LogLevel.Error)
        {
            Errors.Enqueue(line);
        }
    }

    public void Dispose() { }
}
