using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Takes back this client's inactive place in the room of that name; not asked unless connected, ready and named.</summary>
[ContentType]
internal sealed class NetRejoinRoom : NetActionBase
{
    public FsmString roomName = FsmVariable.None<FsmString>();
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var client = NetClient.Of(Fsm.World);
        var answer = client.IsConnectedAndReady && roomName.Value.Length > 0 && client.RejoinRoom(roomName.Value);
        RequestAnswer.Report(this, answer, result, willProceed, willNotProceed);
        Finish();
    }
}
