using System.Collections;

namespace Splashmoor.Engine.Core;

/// <summary>
/// A step sequence: an iterator that yields null to wait a frame, a <see cref="Wait"/> to wait a time or a condition,
/// or another iterator to run it to its end first.
/// </summary>
public sealed class Sequence
{
    private readonly World _world;
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private int _pausedOnFrame;

    internal Sequence(World world, Component owner, IEnumerator steps)
    {
        _world = world;
        Owner = owner;
        _stack.Push(steps);
    }

    internal Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>A pause lasts at least until the next frame, however the sequence was started.</summary>
    internal bool IsWaitOver() => _world.Time.FrameCount > _pausedOnFrame && (_wait is null || _wait.IsOver(_world));

    internal void Advance()
    {
        _wait = null;
        while (IsRunning && _stack.Count > 0)
        {
            if (Owner.IsDestroyed)
            {
                Stop();
                return;
            }
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Wait wait:
                    wait.Begin(_world);
                    _wait = wait;
                    _pausedOnFrame = _world.Time.FrameCount;
                    return;
                default:
                    _pausedOnFrame = _world.Time.FrameCount;
                    return;
            }
        }
        IsRunning = false;
    }
}
