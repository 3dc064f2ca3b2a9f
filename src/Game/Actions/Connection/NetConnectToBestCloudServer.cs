using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>
/// Connects the client to the region with the lowest ping, as the given application or the one of the server
/// settings, optionally forgetting the remembered best region first.
/// </summary>
[ContentType]
internal sealed class NetConnectToBestCloudServer : NetActionBase
{
    public FsmString appIdRealtime = FsmVariable.None<FsmString>();
    public FsmBool resetBestRegionInPref = new(false);
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var client = NetClient.Of(Fsm.World);
        client.AppId = !appIdRealtime.IsNone && appIdRealtime.Value.Length > 0 ? appIdRealtime.Value : client.Settings.AppId;
        if (resetBestRegionInPref.Value)
            client.ClearBestRegion();
        RequestAnswer.Report(this, client.ConnectToBestCloudServer(), result, willProceed, willNotProceed);
        Finish();
    }

    public override string ErrorCheck() => string.Empty;
}
