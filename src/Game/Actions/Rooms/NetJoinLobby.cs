/*
 * On entry, resolves the lobby setting against the client, asks the client to join that lobby, and
 * lets RequestAnswer.Report store the immediate answer when result is wanted and send the matching
 * event before the action finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Joins the lobby that the designation describes, through the client's shared default-lobby description.</summary>
[ContentType]
internal sealed class NetJoinLobby : NetActionBase
{
    public TypedLobbyProperty lobby = new();
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var client = NetClient.Of(Fsm.World);
        RequestAnswer.Report(this, client.JoinLobby(lobby.GetTypedLobby(client)), result, willProceed, willNotProceed);
        Finish();
    }
}
