/*
 * Keeps the world's delayed calls and running sequences. Component forwards Invoke and
 * StartSequence to here, and the frame step calls RunDueTimers once between Update and LateUpdate.
 * That pass first runs the due calls, then advances the sequences whose waits are over.
 */
using System.Collections;

namespace Splashmoor.Engine.Core;

public sealed partial class World
{
    private readonly List<DelayedCall> _delayedCalls = [];
    private readonly List<DelayedCall> _dueCalls = [];
    private readonly List<Sequence> _sequences = [];
    private long _nextCallOrder;

    // Due times compare with a little slack so that 0.1 s after frame t fires on the frame that reaches t + 0.1.
    private const double DueSlack = 1e-6;

    internal void Schedule(Component owner, Action action, float delaySeconds)
    {
        if (!(delaySeconds >= 0f) || float.IsInfinity(delaySeconds))
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A delay is zero or more seconds.");
        _delayedCalls.Add(new DelayedCall(owner, action, Time.ElapsedDouble + delaySeconds, _nextCallOrder++));
    }

    internal void CancelCalls(Component owner) => _delayedCalls.RemoveAll(c => c.Owner == owner);

    internal Sequence StartSequence(Component owner, IEnumerator steps)
    {
        var sequence = new Sequence(this, owner, steps);
        // Runs to the first wait at once; a sequence that finishes here is never listed.
        sequence.Advance();
        if (sequence.IsRunning)
            _sequences.Add(sequence);
        return sequence;
    }

    internal void StopSequences(Component owner)
    {
        // Only marks them stopped and leaves the list intact, as this may be called while
        // RunDueTimers walks it; that pass removes them at its end.
        foreach (var sequence in _sequences.Where(s => s.Owner == owner))
            sequence.Stop();
    }

    private void RunDueTimers()
    {
        var now = Time.ElapsedDouble + DueSlack;
        // Due calls leave the pending list before any runs, so an action may schedule more; even
        // one with zero delay waits for the next frame.
        TakeDueCalls(now);
        foreach (var call in _dueCalls)
        {
            // An earlier call in this batch may have destroyed the owner.
            if (!call.Owner.IsDestroyed)
                call.Action();
        }
        _dueCalls.Clear();

        // Sequences started during this pass wait for the next frame.
        var count = _sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var sequence = _sequences[i];
            // An inactive or disabled owner holds its sequence without ending it, while the clock
            // of a timed wait runs on.
            if (sequence.IsRunning && sequence.Owner.IsActiveAndEnabled && sequence.IsWaitOver())
                sequence.Advance();
        }
        _sequences.RemoveAll(static s => !s.IsRunning);
    }

    // Moves the calls due by now, in due order, into the reusable due list; runs every frame, so allocates nothing.
    private void TakeDueCalls(double now)
    {
        // Compacts in place: with dues 1, 3, 2 and now 2, the call due at 3 moves to index 0, kept
        // is 1, and the last two slots are cut off.
        var kept = 0;
        for (var i = 0; i < _delayedCalls.Count; i++)
        {
            var call = _delayedCalls[i];
            if (call.Due <= now)
                _dueCalls.Add(call);
            else
                _delayedCalls[kept++] = call;
        }
        _delayedCalls.RemoveRange(kept, _delayedCalls.Count - kept);
        if (_dueCalls.Count > 1)
            _dueCalls.Sort(DelayedCall.DueOrder);
    }

    private sealed record DelayedCall(Component Owner, Action Action, double Due, long Order)
    {
        /// <summary>
        /// List.Sort is not stable, so the schedule number breaks ties: of two calls due at the
        /// same time, the one scheduled first runs first.
        /// </summary>
        internal static readonly Comparison<DelayedCall> DueOrder =
            static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
    }
}
