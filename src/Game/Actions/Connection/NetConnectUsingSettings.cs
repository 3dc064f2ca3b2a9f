using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Connects the client with its own server settings; passes on whether it will try.</summary>
[ContentType]
internal sealed class NetConnectUsingSettings : NetActionBase
{
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        RequestAnswer.Report(this, NetClient.Of(Fsm.World).ConnectUsingSettings(), result, willProceed, willNotProceed);
        Finish();
    }
}
