/*
 * Turns each callback a client raises into one text entry in Calls, so a test can wait for an
 * event or compare a whole sequence with plain strings. Steps.Until prints Calls when it gives up,
 * and Steps.ServerCaughtUp waits for one exact entry, so the text of an entry is a contract with
 * the tests. Where a test may need the data itself, the callback stores it before it adds the
 * entry, so an entry that is there has its data beside it.
 */
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Tests.Support;

/// <summary>A callback target that writes down every callback it receives, as "Name" or "Name:data".</summary>
public sealed class Recorder : NetCallbackTarget
{
    /// <summary>
    /// Kept in order of arrival and not cleared here, so Has and Count search everything since the
    /// recorder was made.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<IReadOnlyList<RoomInfo>> RoomLists { get; } = [];

    public List<IReadOnlyList<LobbyStatistics>> LobbyStatistics { get; } = [];

    /// <summary>
    /// Null until the first response; a later response replaces the earlier one.
    /// </summary>
    public IReadOnlyDictionary<string, object?>? AuthenticationData { get; private set; }

    /// <summary>
    /// The whole entry must match, data included: after "OnJoinRoomFailed:5",
    /// Has("OnJoinRoomFailed") is false.
    /// </summary>
    public bool Has(string call) => Calls.Contains(call);

    public int Count(string call) => Calls.Count(c => c == call);

    public override void OnConnected() => Calls.Add("OnConnected");

    public override void OnConnectedToMaster() => Calls.Add("OnConnectedToMaster");

    public override void OnDisconnected(DisconnectCause cause) => Calls.Add($"OnDisconnected:{cause}");

    public override void OnRegionListReceived(RegionList regionList) => Calls.Add("OnRegionListReceived");

    public override void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object?> data)
    {
        AuthenticationData = data;
        Calls.Add("OnCustomAuthenticationResponse");
    }

    public override void OnCustomAuthenticationFailed(string debugMessage) => Calls.Add($"OnCustomAuthenticationFailed:{debugMessage}");

    public override void OnJoinedLobby() => Calls.Add("OnJoinedLobby");

    public override void OnLeftLobby() => Calls.Add("OnLeftLobby");

    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
        RoomLists.Add(roomList);
        Calls.Add("OnRoomListUpdate");
    }

    public override void OnLobbyStatisticsUpdate(IReadOnlyList<LobbyStatistics> lobbyStatistics)
    {
        LobbyStatistics.Add(lobbyStatistics);
        Calls.Add("OnLobbyStatisticsUpdate");
    }

    /// <summary>
    /// The whole list becomes one entry, friends parted by commas in the order given; an empty list
    /// leaves just "OnFriendListUpdate:".
    /// </summary>
    public override void OnFriendListUpdate(IReadOnlyList<FriendInfo> friendList) =>
        Calls.Add("OnFriendListUpdate:" + string.Join(",", friendList.Select(f => $"{f.UserId}={f.IsOnline}/{f.Room}")));

    public override void OnCreatedRoom() => Calls.Add("OnCreatedRoom");

    /// <summary>
    /// Only the code goes into the entry, so a test doesn't depend on the wording of the message.
    /// </summary>
    public override void OnCreateRoomFailed(short returnCode, string message) => Calls.Add($"OnCreateRoomFailed:{returnCode}");

    public override void OnJoinedRoom() => Calls.Add("OnJoinedRoom");

    public override void OnJoinRoomFailed(short returnCode, string message) => Calls.Add($"OnJoinRoomFailed:{returnCode}");

    public override void OnJoinRandomFailed(short returnCode, string message) => Calls.Add($"OnJoinRandomFailed:{returnCode}");

    public override void OnLeftRoom() => Calls.Add("OnLeftRoom");

    public override void OnPlayerEnteredRoom(Player newPlayer) => Calls.Add($"OnPlayerEnteredRoom:{newPlayer.ActorNumber}");

    public override void OnPlayerLeftRoom(Player otherPlayer) => Calls.Add($"OnPlayerLeftRoom:{otherPlayer.ActorNumber}");

    /// <summary>
    /// Steps.ServerCaughtUp looks for this text as {sync="..."}; another format here or in
    /// ToStringFull would make its wait time out.
    /// </summary>
    public override void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged) => Calls.Add($"OnRoomPropertiesUpdate:{propertiesThatChanged.ToStringFull()}");

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProperties) =>
        Calls.Add($"OnPlayerPropertiesUpdate:{targetPlayer.ActorNumber}:{changedProperties.ToStringFull()}");

    public override void OnMasterClientSwitched(Player newMasterClient) => Calls.Add($"OnMasterClientSwitched:{newMasterClient.ActorNumber}");

    public override void OnErrorInfo(OperationResult error) => Calls.Add($"OnErrorInfo:{error.Operation}:{error.ReturnCode}");
}
