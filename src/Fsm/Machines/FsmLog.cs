/*
 * Keeps a bounded history of messages for one state machine. Info, Warning and Error all go
 * through Write, which stamps each entry with the active state's name and the frame. Entries
 * exposes the live queue, oldest first, while Errors and Warnings filter it anew each time they
 * are enumerated.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Fsm.Machines;

/// <summary>A machine's own log. It is written only while enabled and keeps the most recent entries.</summary>
public sealed class FsmLog
{
    public const int Capacity = 256;

    private readonly Queue<FsmLogEntry> _entries = new();
    private readonly StateMachine _fsm;

    internal FsmLog(StateMachine fsm)
    {
        _fsm = fsm;
    }

    public bool Enabled { get; set; } = true;

    public IReadOnlyCollection<FsmLogEntry> Entries => _entries;

    public IEnumerable<FsmLogEntry> Errors => _entries.Where(e => e.Level == FsmLogLevel.Error);

    public IEnumerable<FsmLogEntry> Warnings => _entries.Where(e => e.Level == FsmLogLevel.Warning);

    public void Info(string text, string? actionName = null) => Write(FsmLogLevel.Info, text, actionName);

    public void Warning(string text, string? actionName = null) => Write(FsmLogLevel.Warning, text, actionName);

    public void Error(string text, string? actionName = null) => Write(FsmLogLevel.Error, text, actionName);

    public void Clear() => _entries.Clear();

    private void Write(FsmLogLevel level, string text, string? actionName)
    {
        if (!Enabled) return;
        // At 256 entries the oldest leaves first, so the count never passes Capacity.
        if (_entries.Count == Capacity)
            _entries.Dequeue();
        // World is read only while the object is alive; otherwise the frame is 0.
        var frame = _fsm.GameObject.IsAlive() ? _fsm.World.Time.FrameCount : 0;
        _entries.Enqueue(new FsmLogEntry(level, text ?? string.Empty, _fsm.ActiveState?.Name, actionName, frame));
    }
}
