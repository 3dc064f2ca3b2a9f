/*
 * On entry, builds the room options in two steps: settings that are copied on every run, then
 * those written only when their variable is not none. The expected users and the lobby are
 * separate arguments of the create call, not part of the options. ErrorCheck examines the same key
 * and value arrays that OnEnter turns into the custom room properties.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>
/// Creates a room with every option the client offers; an option left none keeps the client's default. The outcome
/// reaches the machine only through the relay's events.
/// </summary>
[ContentType]
internal sealed class NetCreateRoomAdvanced : FsmStateAction
{
    public FsmString roomName = FsmVariable.None<FsmString>();
    public FsmBool isVisible = new(true);
    public FsmBool isOpen = new(true);
    public FsmInt playerTimeToLive = FsmVariable.None<FsmInt>();
    public FsmInt maxNumberOfPLayers = new(4);
    public FsmInt emptyRoomTimeToLive = FsmVariable.None<FsmInt>();
    public FsmBool cleanupCacheOnLeave = FsmVariable.None<FsmBool>();
    public FsmBool deleteNullProperties = FsmVariable.None<FsmBool>();
    public FsmBool suppressRoomEvents = FsmVariable.None<FsmBool>();
    public FsmBool BroadcastPropsChangeToAll = FsmVariable.None<FsmBool>();
    public FsmBool publishUserId = FsmVariable.None<FsmBool>();
    public FsmString[] plugins = [];
    public TypedLobbyProperty lobby = new();
    public FsmArray expectedUsers = new(VariableType.String) { IsNone = true };
    public FsmString[] customPropertyKey = [];
    public FsmVar?[] customPropertyValue = [];
    public FsmString[] lobbyCustomProperties = [];

    /// <summary>The expected users passed at the last run.</summary>
    internal List<string>? _expectedUsers;

    public override void OnEnter()
    {
        var name = roomName.Value.Length == 0 ? null : roomName.Value;
        // These five are assigned without a none test, so they replace the defaults of RoomOptions
        // on every run. A null lobbyCustomProperties array becomes an empty list.
        var options = new RoomOptions
        {
            MaxPlayers = PlayerCounts.ToByte(maxNumberOfPLayers.Value),
            IsVisible = isVisible.Value,
            IsOpen = isOpen.Value,
            CustomRoomProperties = KeyValueRows.ToTable(Fsm, customPropertyKey, customPropertyValue),
            CustomRoomPropertiesForLobby = [.. (lobbyCustomProperties ?? []).Select(p => p.Value)],
        };
        // Only a given value is written: a variable holding 0 overrides the default, while none
        // leaves the property as RoomOptions set it. The tests below work the same way.
        if (!playerTimeToLive.IsNone)
            options.PlayerTtl = playerTimeToLive.Value;
        if (!emptyRoomTimeToLive.IsNone)
            options.EmptyRoomTtl = emptyRoomTimeToLive.Value;
        if (!cleanupCacheOnLeave.IsNone)
            options.CleanupCacheOnLeave = cleanupCacheOnLeave.Value;
        if (!suppressRoomEvents.IsNone)
            options.SuppressRoomEvents = suppressRoomEvents.Value;
        if (!deleteNullProperties.IsNone)
            options.DeleteNullProperties = deleteNullProperties.Value;
        if (!BroadcastPropsChangeToAll.IsNone)
            options.BroadcastPropsChangeToAll = BroadcastPropsChangeToAll.Value;
        if (!publishUserId.IsNone)
            options.PublishUserId = publishUserId.Value;
        // None passes null, while a given but empty array passes an empty list. OfType drops null
        // entries, so "a", null, "b" yields two users.
        _expectedUsers = expectedUsers.IsNone ? null : [.. expectedUsers.Values.OfType<string>()];
        // The pattern fails for both a null and an empty array, and Plugins then keeps its
        // default.
        if (plugins is { Length: > 0 })
            options.Plugins = [.. plugins.Select(p => p.Value)];
        var client = NetClient.Of(Fsm.World);
        // The call's answer is not read, so this action sends no event itself, whatever the client
        // returns.
        client.CreateRoom(name, options, lobby.GetTypedLobby(client), _expectedUsers);
        Finish();
    }

    public override string ErrorCheck() =>
        KeyValueRows.Check(nameof(customPropertyKey), customPropertyKey, nameof(customPropertyValue), customPropertyValue);
}
