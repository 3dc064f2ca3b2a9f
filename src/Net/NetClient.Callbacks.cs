using System.Runtime.CompilerServices;
using Splashmoor.Engine.Core;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    private readonly List<object> _targets = [];

    /// <summary>What the client owes itself at the next dispatch: its own copy of a call, a callback, a change.</summary>
    private readonly Queue<Action> _local = [];

    /// <summary>Registers an object for the callback interfaces it implements; components receive them while enabled.</summary>
    public void AddCallbackTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(object target) => _targets.Remove(target);

    /// <summary>Runs work at the next dispatch, in turn with what arrived before it.</summary>
    private void Later(Action work) => _local.Enqueue(work);

    private void RunLocalWork()
    {
        while (_local.TryDequeue(out var work))
        {
            work();
        }
    }

    // Targets added or removed by a callback take effect from the next callback on. A target that throws is
    // logged and skipped: the others still hear of it, and the client's state stays as the server left it.
    // What the offline room answers inside a call waits for the next dispatch, where a server's answer would come.
    private void Raise<T>(Action<T> callback, [CallerArgumentExpression(nameof(callback))] string name = "") where T : class
    {
        if (_answering > 0)
        {
            Later(() => Raise(callback, name));
            return;
        }

        foreach (var target in _targets.ToArray())
        {
            if (target is T receiver && (target is not Component component || component.IsActiveAndEnabled) && _targets.Contains(target))
            {
                try
                {
                    callback(receiver);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    World.Log.Error($"Callback {typeof(T).Name} ({name}) of {target.GetType().Name} failed: {e}", target as Component);
                }
            }
        }
    }
}
