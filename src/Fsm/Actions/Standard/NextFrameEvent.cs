/*
 * Notes the frame count on entry and fires at the first update with a higher count. An update
 * within the entry frame does nothing: entered at frame 10, it sends at 11.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Sends its event on the frame after the state is entered.</summary>
[ContentType]
internal sealed class NextFrameEvent : FsmStateAction
{
    public FsmEvent? sendEvent;

    private int _enteredFrame;

    public override void OnEnter() => _enteredFrame = Fsm.World.Time.FrameCount;

    public override void OnUpdate()
    {
        if (Fsm.World.Time.FrameCount <= _enteredFrame) return;
        Finish();
        SendEvent(sendEvent);
    }

    public override string ErrorCheck() => sendEvent is null ? "sendEvent is not set" : string.Empty;
}
