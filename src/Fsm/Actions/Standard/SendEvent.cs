using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Sends an event where the target says, at once or after a delay in seconds; leaving the state first cancels it.</summary>
[ContentType]
internal sealed class SendEvent : FsmStateAction
{
    public FsmEventTarget eventTarget = new();
    public FsmEvent? sendEvent;
    public FsmFloat delay = new(0f);

    private float _dueAt;

    public override void OnEnter()
    {
        if (delay.IsNone || delay.Value <= 0f)
        {
            Send();
            return;
        }
        _dueAt = Fsm.World.Time.Elapsed + delay.Value;
    }

    public override void OnUpdate()
    {
        if (Fsm.World.Time.Elapsed >= _dueAt)
            Send();
    }

    public override string ErrorCheck() => sendEvent is null || sendEvent.Name.Length == 0 ? "sendEvent is not set" : string.Empty;

    private void Send()
    {
        Finish();
        Fsm.SendEvent(eventTarget, sendEvent);
    }
}
