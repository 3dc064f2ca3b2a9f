using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Splashmoor.Engine.Core;

namespace Splashmoor.App.Online;

/// <summary>
/// The embedded room server's log in the world's log, so its lines show in the F2 console and on the terminal.
/// The server logs from its own thread; lines wait here until the world's next frame writes them on the main thread.
/// </summary>
internal sealed class ServerLogRelay : WorldSystem, ILoggerProvider
{
    // A world that stops stepping must not make a busy server grow this without bound.
    private const int MaxWaiting = 1000;

    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _waiting = new();

    public ILogger CreateLogger(string categoryName) => new Writer(this);

    protected override void OnFrameBegin()
    {
        while (_waiting.TryDequeue(out var line))
        {
            var level = line.Level switch
            {
                >= LogLevel.Error => Engine.Logging.LogLevel.Error,
                LogLevel.Warning => Engine.Logging.LogLevel.Warning,
                _ => Engine.Logging.LogLevel.Information,
            };
            World.Log.Write(level, line.Text);
        }
    }

    public void Dispose() => _waiting.Clear();

    private void Enqueue(LogLevel level, string text)
    {
        _waiting.Enqueue((level, text));
        while (_waiting.Count > MaxWaiting && _waiting.TryDequeue(out _))
        {
        }
    }

    private sealed class Writer(ServerLogRelay relay) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = "<color=#8aa>Room server:</color> " + formatter(state, exception);
            relay.Enqueue(logLevel, exception is null ? text : $"{text}{Environment.NewLine}{exception}");
        }
    }
}
