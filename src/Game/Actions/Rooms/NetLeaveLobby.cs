/*
 * On entry, asks the client to leave its lobby and passes the immediate answer to
 * RequestAnswer.Report, which stores it when result is wanted and sends the matching event; then
 * the action finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Leaves the lobby the client is in.</summary>
[ContentType]
internal sealed class NetLeaveLobby : NetActionBase
{
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        RequestAnswer.Report(this, NetClient.Of(Fsm.World).LeaveLobby(), result, willProceed, willNotProceed);
        Finish();
    }
}
