using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Connects the client again to the master server it was last connected to.</summary>
[ContentType]
internal sealed class NetReconnect : NetActionBase
{
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        RequestAnswer.Report(this, NetClient.Of(Fsm.World).Reconnect(), result, willProceed, willNotProceed);
        Finish();
    }
}
