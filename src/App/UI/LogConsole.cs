using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using EngineColor = Splashmoor.Engine.Mathematics.Color;

namespace Splashmoor.App.UI;

/// <summary>The F2 console: the world's log lines since start, with their colour tags drawn as colours.</summary>
internal sealed class LogConsole : IDisposable
{
    private const int Capacity = 500;

    private readonly World _world;
    private readonly Queue<string> _lines = new();
    private int _scroll;

    public LogConsole(World world)
    {
        _world = world;
        world.Log.Written += OnWritten;
    }

    public bool Visible { get; set; }

    public void Scroll(int lines) => _scroll = Math.Clamp(_scroll + lines, 0, Math.Max(0, _lines.Count - 1));

    public void Draw(UiCanvas canvas)
    {
        if (!Visible) return;
        var bounds = canvas.ToScreen(new(16f, 16f, UiCanvas.ReferenceWidth - 32f, UiCanvas.ReferenceHeight * 0.55f));
        UiRenderer.DrawLog([.. _lines], _scroll, bounds, 16f * canvas.Scale, EngineColor.White);
    }

    // Warnings and errors keep their own tags inside a level colour, so a tagged part still shows its colour.
    internal static string Format(LogEntry entry) => entry.Level switch
    {
        LogLevel.Error => $"<color=#ff6060>{entry.Message}</color>",
        LogLevel.Warning => $"<color=#ffd24a>{entry.Message}</color>",
        _ => entry.Message,
    };

    private void OnWritten(LogEntry entry)
    {
        _lines.Enqueue(Format(entry));
        while (_lines.Count > Capacity) _lines.Dequeue();
        if (_scroll > 0) _scroll++;
    }

    public void Dispose() => _world.Log.Written -= OnWritten;
}
