using System.Collections.Concurrent;

namespace Splashmoor.Platform;

/// <summary>
/// Completions of the desktop services, delivered on the main thread a few frames after the request,
/// as a phone service would; work finished on another thread is handed in here and delivered the same way.
/// </summary>
internal sealed class CompletionQueue(int delayFrames)
{
    private readonly List<(long Due, Action Completion)> _pending = [];
    private readonly ConcurrentQueue<Action> _fromWorkers = new();
    private long _frame;

    /// <summary>Main thread only.</summary>
    public void Post(Action completion) => _pending.Add((_frame + delayFrames, completion));

    /// <summary>Any thread.</summary>
    public void PostFromWorker(Action completion) => _fromWorkers.Enqueue(completion);

    /// <summary>Once a frame: delivers what is due, in the order it was posted.</summary>
    public void Pump()
    {
        _frame++;
        while (_fromWorkers.TryDequeue(out var completion))
            Post(completion);
        if (_pending.Count == 0) return;
        var due = _pending.FindAll(p => p.Due <= _frame);
        if (due.Count == 0) return;
        _pending.RemoveAll(p => p.Due <= _frame);
        // A completion may post again; what it posts waits its own frames.
        foreach (var (_, completion) in due)
            completion();
    }
}
