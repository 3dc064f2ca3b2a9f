/*
 * Maps callback kinds and client states to the event names that state machines listen for. Both
 * tables are filled when the type is initialised, through Ordered, which keeps the written order
 * and closes them to changes; NetEvents joins their values on first read. Events are matched by
 * text, so an edited name no longer reaches machines that declare the old one.
 * FsmNetGameObjectProxy looks its event up by indexer, which throws for a kind without an entry;
 * code that may meet Unknown or the fallback-protocol state needs TryGetValue instead.
 */
using System.Collections.ObjectModel;
using Splashmoor.Net;

namespace Splashmoor.Game.Bridge;

/// <summary>The global event names by which authored state machines learn of the client's callbacks and states.</summary>
internal static class FsmNetLUT
{
    /// <summary>
    /// Stays null until NetEvents is first read, then holds the joined list for the life of the
    /// process. EnsureInitialized publishes a single list even if several threads race to build it.
    /// The 19 state names take indexes 0 to 18 and the 24 callback names 19 to 42, so "NET / ON
    /// CONNECTED" stands at 19; a new state entry shifts every callback index.
    /// </summary>
    private static List<string>? s_netEvents;

    /// <summary>The event of each relayed callback kind, in this order; <see cref="NetCallbacks.Unknown"/> has none.</summary>
    public static IReadOnlyDictionary<NetCallbacks, string> CallbacksEvents { get; } = Ordered<NetCallbacks>(
    [
        new(NetCallbacks.OnConnected, "NET / ON CONNECTED"),
        new(NetCallbacks.OnConnectedToMaster, "NET / ON CONNECTED TO MASTER"),
        new(NetCallbacks.OnDisconnected, "NET / ON DISCONNECTED"),
        new(NetCallbacks.OnCustomAuthenticationResponse, "NET / ON CUSTOM AUTHENTICATION RESPONSE"),
        new(NetCallbacks.OnCustomAuthenticationFailed, "NET / ON CUSTOM AUTHENTICATION FAILED"),
        new(NetCallbacks.OnJoinedLobby, "NET / ON JOINED LOBBY"),
        new(NetCallbacks.OnLeftLobby, "NET / ON LEFT LOBBY"),
        new(NetCallbacks.OnCreatedRoom, "NET / ON CREATED ROOM"),
        // The blank at the end is part of the name that the authored machines declare.
        new(NetCallbacks.OnCreateRoomFailed, "NET / ON CREATE ROOM FAILED "),
        new(NetCallbacks.OnJoinedRoom, "NET / ON JOINED ROOM"),
        new(NetCallbacks.OnJoinRoomFailed, "NET / ON JOINED ROOM FAILED"),
        new(NetCallbacks.OnJoinRandomFailed, "NET / ON JOIN RANDOM ROOM FAILED"),
        new(NetCallbacks.OnLeftRoom, "NET / ON LEFT ROOM"),
        new(NetCallbacks.OnPlayerEnteredRoom, "NET / ON PLAYER ENTERED ROOM"),
        new(NetCallbacks.OnPlayerLeftRoom, "NET / ON PLAYER LEFT ROOM"),
        new(NetCallbacks.OnFriendListUpdate, "NET / ON FRIEND LIST UPDATE"),
        new(NetCallbacks.OnRoomListUpdate, "NET / ON ROOM LIST UPDATE"),
        new(NetCallbacks.OnRoomPropertiesUpdate, "NET / ON ROOM PROPERTIES UPDATE"),
        new(NetCallbacks.OnPlayerPropertiesUpdate, "NET / ON PLAYER PROPERTIES UPDATE"),
        new(NetCallbacks.OnLobbyStatisticsUpdate, "NET / ON LOBBY STATISTICS UPDATE"),
        new(NetCallbacks.OnMasterClientSwitched, "NET / ON MASTERCLIENT SWITCHED"),
        new(NetCallbacks.OnRegionListReceived, "NET / ON REGION LIST RECEIVED"),
        new(NetCallbacks.OnWebRpcResponse, "NET / ON WEBRPC RESPONSE"),
        new(NetCallbacks.OnNetInstantiate, "NET / ON NET INSTANTIATE"),
    ]);

    /// <summary>The event of each client state, in this order; the fallback-protocol state has none.</summary>
    public static IReadOnlyDictionary<ClientState, string> ClientStateEnumEvents { get; } = Ordered<ClientState>(
    [
        new(ClientState.Authenticated, "NET / CLIENT STATE / AUTHENTICATED"),
        new(ClientState.Authenticating, "NET / CLIENT STATE / AUTHENTICATING"),
        new(ClientState.ConnectedToGameServer, "NET / CLIENT STATE / CONNECTED TO GAMESERVER"),
        new(ClientState.ConnectedToMasterServer, "NET / CLIENT STATE / CONNECTED TO MASTERSERVER"),
        new(ClientState.ConnectedToNameServer, "NET / CLIENT STATE / CONNECTED TO NAMESERVER"),
        new(ClientState.ConnectingToGameServer, "NET / CLIENT STATE / CONNECTING TO GAMESERVER"),
        new(ClientState.ConnectingToNameServer, "NET / CLIENT STATE / CONNECTING TO NAMESERVER"),
        new(ClientState.ConnectingToMasterServer, "NET / CLIENT STATE / CONNECTING TO MASTERSERVER"),
        new(ClientState.Disconnected, "NET / CLIENT STATE / DISCONNECTED"),
        new(ClientState.Disconnecting, "NET / CLIENT STATE / DISCONNECTING"),
        new(ClientState.DisconnectingFromGameServer, "NET / CLIENT STATE / DISCONNECTING FROM GAMESERVER"),
        new(ClientState.DisconnectingFromMasterServer, "NET / CLIENT STATE / DISCONNECTING FROM MASTERSERVER"),
        new(ClientState.DisconnectingFromNameServer, "NET / CLIENT STATE / DISCONNECTING FROM NAMESERVER"),
        new(ClientState.Joined, "NET / CLIENT STATE / JOINED"),
        new(ClientState.JoinedLobby, "NET / CLIENT STATE / JOINED LOBBY"),
        new(ClientState.Joining, "NET / CLIENT STATE / JOINING"),
        new(ClientState.JoiningLobby, "NET / CLIENT STATE / JOINING LOBBY"),
        new(ClientState.Leaving, "NET / CLIENT STATE / LEAVING"),
        new(ClientState.PeerCreated, "NET / CLIENT STATE / PEER CREATED"),
    ]);

    /// <summary>Every event name the bridge can raise: the client-state events, then the callback events, each in its table's order.</summary>
    public static IReadOnlyList<string> NetEvents =>
        LazyInitializer.EnsureInitialized(ref s_netEvents, () => [.. ClientStateEnumEvents.Values, .. CallbacksEvents.Values]);

    /// <summary>
    /// Uses an ordered dictionary because a plain one does not promise to enumerate in insertion
    /// order, on which NetEvents relies. The read-only wrapper does not copy, but nothing else
    /// keeps the inner dictionary, so the entries stay fixed. A key listed twice makes the
    /// constructor throw, which surfaces as a type initialisation failure at the first use of the
    /// tables.
    /// </summary>
    private static ReadOnlyDictionary<TKey, string> Ordered<TKey>(KeyValuePair<TKey, string>[] entries) where TKey : notnull =>
        new(new OrderedDictionary<TKey, string>(entries));
}
