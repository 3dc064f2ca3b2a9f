/*
 * Ties a component's enabled time to its registration with the world's network client: OnEnable
 * adds it as a callback target and OnDisable removes it. The seven callback interfaces are met
 * with empty virtual methods, so a subclass such as RiderSpawn overrides just the events it acts
 * on. A subclass that overrides OnEnable or OnDisable must call the base method, or it is not
 * registered, or stays registered after being disabled.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Callbacks;

/// <summary>
/// A component that receives every callback of its world's client while it is enabled.
/// Each callback is a virtual method with an empty default; override the ones that matter.
/// </summary>
public abstract class NetCallbackTarget : Component,
    IConnectionCallbacks, ILobbyCallbacks, IMatchmakingCallbacks, IInRoomCallbacks, IWebRpcCallback, IErrorInfoCallback, IOwnershipCallbacks
{
    protected override void OnEnable() => NetClient.Of(World).AddCallbackTarget(this);

    protected override void OnDisable() => NetClient.Of(World).RemoveCallbackTarget(this);

    public virtual void OnConnected() { }

    public virtual void OnConnectedToMaster() { }

    /// <summary>
    /// Can come before a room was joined; RiderSpawn then falls back to an offline room, but
    /// ignores it once the craft has spawned.
    /// </summary>
    public virtual void OnDisconnected(DisconnectCause cause) { }

    public virtual void OnRegionListReceived(RegionList regionList) { }

    public virtual void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object?> data) { }

    public virtual void OnCustomAuthenticationFailed(string debugMessage) { }

    public virtual void OnJoinedLobby() { }

    public virtual void OnLeftLobby() { }

    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList) { }

    public virtual void OnLobbyStatisticsUpdate(IReadOnlyList<LobbyStatistics> lobbyStatistics) { }

    public virtual void OnFriendListUpdate(IReadOnlyList<FriendInfo> friendList) { }

    public virtual void OnCreatedRoom() { }

    public virtual void OnCreateRoomFailed(short returnCode, string message) { }

    public virtual void OnJoinedRoom() { }

    public virtual void OnJoinRoomFailed(short returnCode, string message) { }

    /// <summary>
    /// Need not end the attempt: RiderSpawn goes on to join or create the shared named room.
    /// </summary>
    public virtual void OnJoinRandomFailed(short returnCode, string message) { }

    public virtual void OnLeftRoom() { }

    public virtual void OnPlayerEnteredRoom(Player newPlayer) { }

    public virtual void OnPlayerLeftRoom(Player otherPlayer) { }

    public virtual void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged) { }

    public virtual void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProperties) { }

    public virtual void OnMasterClientSwitched(Player newMasterClient) { }

    public virtual void OnWebRpcResponse(OperationResult response) { }

    public virtual void OnErrorInfo(OperationResult error) { }

    public virtual void OnOwnershipRequest(NetworkView targetView, Player requestingPlayer) { }

    /// <summary>
    /// The previous owner may be null, so an override must check it before use.
    /// </summary>
    public virtual void OnOwnershipTransferred(NetworkView targetView, Player? previousOwner) { }
}
