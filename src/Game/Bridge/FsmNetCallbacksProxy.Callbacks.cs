/*
 * Turns the network client's callbacks into events for the state machines. Most overrides first
 * store what the callback brought, in this object's fields or in the state shared through the
 * world, and then call Relay, which records the kind and broadcasts. That order matters, because
 * actions that the broadcast starts read those fields. Players entering or leaving take another
 * path: Queue pushes them on a stack, and neither the last callback nor the display data changes.
 */
using System.Globalization;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Bridge;

internal sealed partial class FsmNetCallbacksProxy
{
    public override void OnConnected() => Relay(NetCallbacks.OnConnected);

    public override void OnConnectedToMaster() => Relay(NetCallbacks.OnConnectedToMaster);

    public override void OnDisconnected(DisconnectCause cause)
    {
        // Must precede Relay: NetGetEventData and NetGetLastDisconnectionCause read this field,
        // and one started by the broadcast would otherwise get the previous cause.
        lastDisconnectCause = cause;
        Relay(NetCallbacks.OnDisconnected, ("Cause", cause.ToString()));
    }

    public override void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object?> data)
    {
        // Only the flag is reset; the message of an earlier failure stays, so the flag is what
        // tells how the last attempt ended.
        Shared(World).LastAuthenticationFailed = false;
        lastCustomAuthenticationResponse = data;
        // A response without data still counts as data: the display map is cleared.
        var entries = data?.Select(e => (e.Key, e.Value is null ? "null" : Convert.ToString(e.Value, CultureInfo.InvariantCulture) ?? string.Empty)) ?? [];
        // Passing an array, even an empty one, selects the overload that clears the display map;
        // the kind alone would select the one that keeps it.
        Relay(NetCallbacks.OnCustomAuthenticationResponse, [.. entries]);
    }

    public override void OnCustomAuthenticationFailed(string debugMessage)
    {
        var shared = Shared(World);
        shared.LastAuthenticationDebugMessage = debugMessage ?? string.Empty;
        shared.LastAuthenticationFailed = true;
        Relay(NetCallbacks.OnCustomAuthenticationFailed, ("Message", debugMessage ?? string.Empty));
    }

    public override void OnJoinedLobby() => Relay(NetCallbacks.OnJoinedLobby);

    public override void OnLeftLobby() => Relay(NetCallbacks.OnLeftLobby);

    public override void OnCreatedRoom()
    {
        Shared(World).LastCreateRoomFailed = false;
        ClearFailure(ref LastCreateRoomFailedReturnCode, ref LastCreateRoomFailedMessage);
        Relay(NetCallbacks.OnCreatedRoom);
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        Shared(World).LastCreateRoomFailed = true;
        RelayFailure(NetCallbacks.OnCreateRoomFailed, ref LastCreateRoomFailedReturnCode, ref LastCreateRoomFailedMessage, returnCode, message);
    }

    public override void OnJoinedRoom()
    {
        // The callback does not say whether a named or a random join led here, so the failure
        // records of both are cleared.
        var shared = Shared(World);
        shared.LastJoinRoomFailed = false;
        ClearFailure(ref LastJoinRoomFailedReturnCode, ref LastJoinRoomFailedMessage);
        shared.LastJoinRandomRoomFailed = false;
        ClearFailure(ref LastJoinRandomRoomFailedReturnCode, ref LastJoinRandomRoomFailedMessage);
        Relay(NetCallbacks.OnJoinedRoom);
    }

    public override void OnJoinRoomFailed(short returnCode, string message)
    {
        Shared(World).LastJoinRoomFailed = true;
        RelayFailure(NetCallbacks.OnJoinRoomFailed, ref LastJoinRoomFailedReturnCode, ref LastJoinRoomFailedMessage, returnCode, message);
    }

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        // Random joins have their own flag, code and message, so this failure leaves the record of
        // a failed named join intact.
        Shared(World).LastJoinRandomRoomFailed = true;
        RelayFailure(NetCallbacks.OnJoinRandomFailed, ref LastJoinRandomRoomFailedReturnCode, ref LastJoinRandomRoomFailedMessage, returnCode, message);
    }

    public override void OnLeftRoom() => Relay(NetCallbacks.OnLeftRoom);

    public override void OnPlayerEnteredRoom(Player newPlayer) => Queue(newPlayer, NetCallbacks.OnPlayerEnteredRoom);

    public override void OnPlayerLeftRoom(Player otherPlayer) => Queue(otherPlayer, NetCallbacks.OnPlayerLeftRoom);

    public override void OnFriendListUpdate(IReadOnlyList<FriendInfo> friendList)
    {
        LastFriendList = friendList;
        Relay(NetCallbacks.OnFriendListUpdate, ("Friend List", NetText.ToStringFull(friendList)));
    }

    public override void OnLobbyStatisticsUpdate(IReadOnlyList<LobbyStatistics> lobbyStatistics)
    {
        lastlobbyStatistics = lobbyStatistics;
        Relay(NetCallbacks.OnLobbyStatisticsUpdate, ("Lobby List", NetText.ToStringFull(lobbyStatistics)));
    }

    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        // OnPlayerPropertiesUpdate writes the same field, so it holds the player of whichever of
        // the two callbacks came last.
        lastMessageNetPlayer = newMasterClient;
        Relay(NetCallbacks.OnMasterClientSwitched, ("New MasterClient", newMasterClient?.ToStringFull() ?? "null"));
    }

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProperties)
    {
        lastMessageNetPlayer = targetPlayer;
        LastPlayerPropertiesUpdate = changedProperties;
        Relay(NetCallbacks.OnPlayerPropertiesUpdate,
            ("Player", targetPlayer?.ToStringFull() ?? "null"),
            ("Properties that changed", changedProperties?.ToStringFull() ?? "null"));
    }

    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
        LastRoomList = roomList;
        Relay(NetCallbacks.OnRoomListUpdate, ("Roomlist", NetText.ToStringFull(roomList)));
    }

    public override void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged)
    {
        LastRoomPropertiesThatChanged = propertiesThatChanged;
        Relay(NetCallbacks.OnRoomPropertiesUpdate, ("Properties that changed", propertiesThatChanged?.ToStringFull() ?? "null"));
    }

    public override void OnRegionListReceived(RegionList regionList)
    {
        LastRegionHandler = regionList;
        Relay(NetCallbacks.OnRegionListReceived, ("Summary", regionList?.Summary ?? "null"));
    }

    public override void OnWebRpcResponse(OperationResult response)
    {
        LastWebRpcResponse = response;
        Relay(NetCallbacks.OnWebRpcResponse, ("Response", response?.ToStringFull() ?? "null"));
    }

    /// <summary>
    /// Player, kind and event name travel together in one entry, so each arrival or departure
    /// carries its own player instead of sharing a single "last" field.
    /// </summary>
    private void Queue(Player player, NetCallbacks kind) =>
        NetCallbacksStack.Push(new NetCallbackInfo(player, kind, FsmNetLUT.CallbacksEvents[kind]));

    /// <summary>Keeps a failure's code and message in the fields of its kind, and relays them as its display data.</summary>
    private void RelayFailure(NetCallbacks kind, ref short lastReturnCode, ref string lastMessage, short returnCode, string? message)
    {
        // The ref parameters let three kinds of failure share this code while each keeps its own
        // fields. A return code of 5 with a null message stores 5 and an empty string, and
        // displays "5" and an empty string.
        lastReturnCode = returnCode;
        lastMessage = message ?? string.Empty;
        Relay(kind, ("ReturnCode", returnCode.ToString(CultureInfo.InvariantCulture)), ("Message", lastMessage));
    }

    private static void ClearFailure(ref short lastReturnCode, ref string lastMessage)
    {
        lastReturnCode = 0;
        lastMessage = string.Empty;
    }

    /// <summary>Records the kind, leaves the display data as it was, and broadcasts.</summary>
    private void Relay(NetCallbacks kind)
    {
        // Both fields are set before the broadcast because receivers check them: NetGetEventData
        // succeeds only while LastCallback is OnDisconnected.
        LastCallback = kind;
        LastCallbackEvent = FsmNetLUT.CallbacksEvents[kind];
        BroadcastCallback();
    }

    /// <summary>Records the kind, replaces the display data with <paramref name="entries"/>, and broadcasts.</summary>
    private void Relay(NetCallbacks kind, params (string Key, string Value)[] entries)
    {
        // Clearing first keeps keys of an earlier callback from mixing with these; if a key occurs
        // twice in the entries, the later value wins.
        _LastCallbackDataDebug.Clear();
        foreach (var (key, value) in entries)
            _LastCallbackDataDebug[key] = value;
        // Not a recursion: with no entries given, the compiler prefers the overload without the
        // params array.
        Relay(kind);
    }
}
