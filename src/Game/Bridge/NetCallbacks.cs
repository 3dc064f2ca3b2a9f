using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Bridge;

/// <summary>The kind of a relayed client callback; the member names are the callback names that log lines show.</summary>
[ContentType]
public enum NetCallbacks
{
    Unknown = 0,
    OnConnected = 1,
    OnConnectedToMaster = 2,
    OnDisconnected = 3,
    OnCustomAuthenticationResponse = 4,
    OnCustomAuthenticationFailed = 5,
    OnJoinedLobby = 6,
    OnLeftLobby = 7,
    OnCreatedRoom = 8,
    OnCreateRoomFailed = 9,
    OnJoinedRoom = 10,
    OnJoinRoomFailed = 11,
    OnJoinRandomFailed = 12,
    OnLeftRoom = 13,
    OnPlayerEnteredRoom = 14,
    OnPlayerLeftRoom = 15,
    OnFriendListUpdate = 16,
    OnRoomListUpdate = 17,
    OnRoomPropertiesUpdate = 18,
    OnPlayerPropertiesUpdate = 19,
    OnLobbyStatisticsUpdate = 20,
    OnMasterClientSwitched = 21,
    OnRegionListReceived = 22,
    OnWebRpcResponse = 23,

    /// <summary>Raised by the object proxy when its object was created over the network, not by the relay.</summary>
    OnNetInstantiate = 24,
}
