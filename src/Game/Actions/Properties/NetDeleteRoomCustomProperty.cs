using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>Asks the current room to delete one custom property, by setting it to no value.</summary>
[ContentType]
internal sealed class NetDeleteRoomCustomProperty : NetActionBase
{
    public FsmString customPropertyKey = new("My Property");
    public FsmEvent? successEvent;
    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        var room = NetClient.Of(Fsm.World).CurrentRoom;
        var sent = room is not null && room.SetCustomProperties(new PropertyTable { [customPropertyKey.Value] = null });
        SendEvent(sent ? successEvent : failureEvent);
        Finish();
    }
}
