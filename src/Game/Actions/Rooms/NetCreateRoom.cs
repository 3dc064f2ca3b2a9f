/*
 * On entry, packs the limit and the two flags into room options, asks the client to create the
 * room, and passes the client's immediate answer to RequestAnswer.Report. That stores the answer
 * when result is not none and sends one of the two events, after which the action finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Creates a room and joins it, with its visibility, openness and player limit; an empty name lets the service name it.</summary>
[ContentType]
internal sealed class NetCreateRoom : NetActionBase
{
    public FsmString roomName = FsmVariable.None<FsmString>();
    public FsmBool isVisible = new(true);
    public FsmBool isOpen = new(true);
    public FsmInt maxNumberOfPLayers = new(4);
    public TypedLobbyProperty lobby = new();
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var options = new RoomOptions
        {
            MaxPlayers = PlayerCounts.ToByte(maxNumberOfPLayers.Value),
            IsVisible = isVisible.Value,
            IsOpen = isOpen.Value,
        };
        // The name is tested by length, so only an empty text becomes null; a name of spaces is
        // passed on unchanged.
        var name = roomName.Value.Length == 0 ? null : roomName.Value;
        var client = NetClient.Of(Fsm.World);
        RequestAnswer.Report(this, client.CreateRoom(name, options, lobby.GetTypedLobby(client)), result, willProceed, willNotProceed);
        Finish();
    }
}
