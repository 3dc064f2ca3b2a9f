/*
 * Fixes a due time on entry and compares it with the world's elapsed time on each update. A time
 * of 1.5 entered at 10 completes at the first update at 11.5 or later, while a none, zero or
 * negative time completes during entry.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Waits a time in seconds of game time, then sends its event (when set) and finishes.</summary>
[ContentType]
internal sealed class Wait : FsmStateAction
{
    public FsmFloat time = new(1f);
    public FsmEvent? finishEvent;

    private float _dueAt;

    public override void OnEnter()
    {
        _dueAt = Fsm.World.Time.Elapsed + (time.IsNone ? 0f : time.Value);
        if (time.IsNone || time.Value <= 0f)
            Done();
    }

    public override void OnUpdate()
    {
        if (Fsm.World.Time.Elapsed >= _dueAt)
            Done();
    }

    public override string ErrorCheck() => !time.IsNone && time.Value < 0f ? "time must not be negative" : string.Empty;

    private void Done()
    {
        Finish();
        SendEvent(finishEvent);
    }
}
