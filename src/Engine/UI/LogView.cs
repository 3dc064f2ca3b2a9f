using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;

namespace Splashmoor.Engine.UI;

/// <summary>A scrolling view of log lines, newest at the bottom; it can follow the engine log.</summary>
[ContentType]
public sealed class LogView : UIElement
{
    private readonly List<string> _lines = [];
    private bool _followEngineLog;
    private bool _subscribed;

    public int Capacity { get; set; } = 200;

    /// <summary>Takes every engine log line while enabled, from the moment it is set.</summary>
    public bool FollowEngineLog
    {
        get => _followEngineLog;
        set
        {
            _followEngineLog = value;
            SyncSubscription();
        }
    }

    /// <summary>Lines scrolled up from the bottom; 0 shows the newest.</summary>
    public int ScrollOffset { get; private set; }

    public IReadOnlyList<string> Lines => _lines;

    public void AppendLine(string line)
    {
        _lines.Add(line ?? string.Empty);
        if (_lines.Count > Math.Max(1, Capacity))
            _lines.RemoveRange(0, _lines.Count - Math.Max(1, Capacity));
        ScrollOffset = Math.Min(ScrollOffset, MaxScroll);
    }

    public void Clear()
    {
        _lines.Clear();
        ScrollOffset = 0;
    }

    public void Scroll(int lines) => ScrollOffset = Math.Clamp(ScrollOffset + lines, 0, MaxScroll);

    private int MaxScroll => Math.Max(0, _lines.Count - 1);

    protected internal override void OnEnable() => SyncSubscription();

    protected internal override void OnDisable() => SyncSubscription();

    private void SyncSubscription()
    {
        var wanted = _followEngineLog && IsActiveAndEnabled;
        if (wanted == _subscribed) return;
        _subscribed = wanted;
        if (wanted) World.Log.Written += OnLogWritten;
        else World.Log.Written -= OnLogWritten;
    }

    private void OnLogWritten(LogEntry entry) => AppendLine(entry.Message);
}
