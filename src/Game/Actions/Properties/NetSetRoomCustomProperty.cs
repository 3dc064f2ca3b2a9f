using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>Asks the current room to set one custom property; an absent value asks for its deletion.</summary>
[ContentType]
internal sealed class NetSetRoomCustomProperty : NetActionBase
{
    public FsmString customPropertyKey = new("My Property");
    public FsmVar? customPropertyValue;
    public FsmEvent? successEvent;
    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        var client = NetClient.Of(Fsm.World);
        // A value that cannot travel is refused by the client at once, with its error in the log: that is no success.
        var sent = client.InRoom
            && client.CurrentRoom!.SetCustomProperties(new PropertyTable { [customPropertyKey.Value] = FsmValues.ReadValue(Fsm, customPropertyValue) });
        SendEvent(sent ? successEvent : failureEvent);
        Finish();
    }
}
