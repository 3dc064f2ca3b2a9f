using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Connects the client to the master server of the cloud region of that code.</summary>
[ContentType]
internal sealed class NetConnectToRegion : NetActionBase
{
    public FsmString region = FsmVariable.None<FsmString>();
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        RequestAnswer.Report(this, NetClient.Of(Fsm.World).ConnectToRegion(region.Value), result, willProceed, willNotProceed);
        Finish();
    }
}
