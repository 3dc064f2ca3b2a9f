/*
 * On entry, sends one of two requests, chosen by createIfNotExists, and reports the client's
 * immediate answer through RequestAnswer.Report, which fills result when it is wanted and sends
 * one event. The action then finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Joins the room of that name, or, when asked, joins or creates it (with default options, in the designated lobby).</summary>
[ContentType]
internal sealed class NetJoinRoom : NetActionBase
{
    public FsmString roomName = FsmVariable.None<FsmString>();
    public FsmBool createIfNotExists = new(false);
    public TypedLobbyProperty lobby = new();
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var create = createIfNotExists.Value;
        var name = roomName.Value;
        var client = NetClient.Of(Fsm.World);
        // The lobby setting is resolved only when creation is allowed; a plain join uses the name
        // alone and ignores it.
        var answer = create
            ? client.JoinOrCreateRoom(name, new RoomOptions(), lobby.GetTypedLobby(client))
            : client.JoinRoom(name);
        RequestAnswer.Report(this, answer, result, willProceed, willNotProceed);
        Finish();
    }
}
