/*
 * Asks the client of the machine's world to connect as soon as the state is entered, then passes
 * the immediate answer, with the result output and both events, to RequestAnswer and finishes in
 * the same call.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Connects the client straight to a master server by address and port, as the given application.</summary>
[ContentType]
internal sealed class NetConnectToMaster : NetActionBase
{
    /// <summary>
    /// Shared by all instances and read only for the initial address, so it does not follow changes
    /// to the client's own settings.
    /// </summary>
    private static readonly NetSettings s_defaults = new();

    public FsmString serverAddress = new(s_defaults.MasterHost);
    public FsmInt port = new(5055);
    public FsmString applicationID = new("YOUR APP ID");
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var answer = NetClient.Of(Fsm.World).ConnectToMaster(serverAddress.Value, port.Value, applicationID.Value);
        RequestAnswer.Report(this, answer, result, willProceed, willNotProceed);
        Finish();
    }
}
