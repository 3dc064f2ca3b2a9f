using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Connects the client again and takes back its place in the room it was last in.</summary>
[ContentType]
internal sealed class NetReconnectAndRejoin : NetActionBase
{
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        RequestAnswer.Report(this, NetClient.Of(Fsm.World).ReconnectAndRejoin(), result, willProceed, willNotProceed);
        Finish();
    }
}
