/*
 * Turns an action's choice of designation into a player of the network client that belongs to the
 * action's world. The choice selects one lookup, which reads at most one of the other inputs, so
 * the rest can stay unset. When the lookup yields nothing, the action's machine is sent an event
 * and the caller gets null.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

/// <summary>The inputs by which an action designates one network player.</summary>
internal sealed class PlayerReferenceProperty
{
    /// <summary>
    /// The default needs none of the other inputs.
    /// </summary>
    public PlayerReferences reference = PlayerReferences.localPlayer;

    public FsmString nickname = FsmVariable.None<FsmString>();

    public FsmInt actorNumber = FsmVariable.None<FsmInt>();

    public FsmString userId = FsmVariable.None<FsmString>();

    public FsmInt roomNumber = FsmVariable.None<FsmInt>();

    public FsmOwnerDefault gameObject = new();

    /// <summary>Sent to the action's machine when no player results.</summary>
    public FsmEvent? playerNotFound;

    /// <summary>The designated player, or none after sending <see cref="playerNotFound"/>.</summary>
    public Player? GetPlayer(FsmStateAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var client = NetClient.Of(action.Fsm.World);
        // Outside a room, the nickname and actor number lookups give null. The owned-object lookup
        // gives null as soon as the object, its view or the owner is missing, and so does an
        // unlisted reference value.
        var player = reference switch
        {
            PlayerReferences.localPlayer => client.LocalPlayer,
            PlayerReferences.MasterClient => client.MasterClient,
            PlayerReferences.ByNickName => client.InRoom ? client.CurrentRoom.FindPlayerByNickname(nickname.Value) : null,
            PlayerReferences.ByActorNumber => client.CurrentRoom?.GetPlayer(actorNumber.Value),
            PlayerReferences.ByUserId => FsmNetExtensions.FindByUserID(client, userId.Value),
            PlayerReferences.next => client.LocalPlayer.GetNext(),
            PlayerReferences.ByRoomNumber => client.CurrentRoom.FindPlayerByNumber(roomNumber.Value),
            PlayerReferences.ByOwnedObject => action.Fsm.GetOwnerDefaultTarget(gameObject).OrNone()?.GetComponent<NetworkView>().OrNone()?.Owner,
            _ => null,
        };
        // The event goes out before the return, so the caller still runs on afterwards and must
        // handle null itself.
        if (player is null)
            action.Fsm.SendEvent(playerNotFound);
        return player;
    }
}
