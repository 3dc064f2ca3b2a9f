/*
 * Gives static access to a world's multiplayer client: the members forward to Client, which looks
 * up the client of World.Current again on every use. No state is held here, so the same call
 * reaches another client once another world is current. Arguments and results pass through
 * unchanged, and any checking is left to the client. Calls follow the order ConnectionFlow allows:
 * connect from idle, reach the master, then create or join a room, which moves the client on to a
 * game server.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net;

/// <summary>The multiplayer client of the world being stepped (or entered), and its operations.</summary>
public static partial class Net
{
    /// <summary>The current world's client, added with default settings when the world has none yet.</summary>
    public static NetClient Client => NetClient.Of(World.Current);

    /// <summary>
    /// Even a read such as this goes through Client, so it can be what adds the client to a world
    /// that had none.
    /// </summary>
    public static NetSettings Settings => Client.Settings;

    public static ClientState State => Client.State;

    public static bool IsConnected => Client.IsConnected;

    public static bool IsConnectedAndReady => Client.IsConnectedAndReady;

    public static bool InRoom => Client.InRoom;

    public static bool InLobby => Client.InLobby;

    public static bool IsMasterClient => Client.IsMasterClient;

    public static Room? CurrentRoom => Client.CurrentRoom;

    /// <summary>
    /// Declared non-null, unlike CurrentRoom and MasterClient, which callers must check.
    /// </summary>
    public static Player LocalPlayer => Client.LocalPlayer;

    public static Player? MasterClient => Client.MasterClient;

    public static TypedLobby DefaultLobby => Client.DefaultLobby;

    /// <summary>
    /// A value set here belongs to the current world's client alone; the client of another world
    /// keeps its own.
    /// </summary>
    public static string NickName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    public static AuthenticationValues? AuthValues
    {
        get => Client.AuthValues;
        set => Client.AuthValues = value;
    }

    /// <summary>
    /// Offline, requests are answered by a room inside the process. Leaving the mode ends that room
    /// without a Disconnected event from the transport, so don't wait for one.
    /// </summary>
    public static bool OfflineMode
    {
        get => Client.OfflineMode;
        set => Client.OfflineMode = value;
    }

    public static bool IsMessageQueueRunning
    {
        get => Client.IsMessageQueueRunning;
        set => Client.IsMessageQueueRunning = value;
    }

    public static bool AutomaticallySyncScene
    {
        get => Client.AutomaticallySyncScene;
        set => Client.AutomaticallySyncScene = value;
    }

    public static int SendRate
    {
        get => Client.SendRate;
        set => Client.SendRate = value;
    }

    public static int SerializationRate
    {
        get => Client.SerializationRate;
        set => Client.SerializationRate = value;
    }

    public static bool UseAlternativeUdpPorts
    {
        get => Client.UseAlternativeUdpPorts;
        set => Client.UseAlternativeUdpPorts = value;
    }

    public static string AppVersion => Client.AppVersion;

    public static string GameVersion => Client.GameVersion;

    public static string? CloudRegion => Client.CloudRegion;

    public static int Ping => Client.Ping;

    public static double Time => Client.Time;

    public static int ServerTimestamp => Client.ServerTimestamp;

    public static float LevelLoadingProgress => Client.LevelLoadingProgress;

    public static int CountOfPlayers => Client.CountOfPlayers;

    public static int CountOfPlayersInRooms => Client.CountOfPlayersInRooms;

    public static int CountOfPlayersOnMaster => Client.CountOfPlayersOnMaster;

    public static int CountOfRooms => Client.CountOfRooms;

    public static bool ConnectUsingSettings() => Client.ConnectUsingSettings();

    public static bool ConnectToMaster(string address, int port, string appId) => Client.ConnectToMaster(address, port, appId);

    public static bool ConnectToRegion(string region) => Client.ConnectToRegion(region);

    public static bool ConnectToBestCloudServer() => Client.ConnectToBestCloudServer();

    /// <summary>
    /// ConnectionFlow drops the planned hop and any rejoin when the client disconnects, and reports
    /// the client's own cause whatever the transport says.
    /// </summary>
    public static void Disconnect() => Client.Disconnect();

    public static bool Reconnect() => Client.Reconnect();

    /// <summary>
    /// The rejoin waits until the client is authenticated on the master. ConnectionFlow forgets it
    /// if the connection ends first, so it has to be asked for again.
    /// </summary>
    public static bool ReconnectAndRejoin() => Client.ReconnectAndRejoin();

    public static bool CloseConnection(Player? player) => Client.CloseConnection(player);

    public static bool JoinLobby(TypedLobby? lobby = null) => Client.JoinLobby(lobby);

    public static bool LeaveLobby() => Client.LeaveLobby();

    /// <summary>
    /// The name may be null. Offline, a request with a null or empty name gets a room called
    /// "offline room".
    /// </summary>
    public static bool CreateRoom(string? roomName, RoomOptions? options = null, TypedLobby? lobby = null, IReadOnlyList<string>? expectedUsers = null) =>
        Client.CreateRoom(roomName, options, lobby, expectedUsers);

    public static bool JoinOrCreateRoom(string roomName, RoomOptions? options = null, TypedLobby? lobby = null, IReadOnlyList<string>? expectedUsers = null) =>
        Client.JoinOrCreateRoom(roomName, options, lobby, expectedUsers);

    public static bool JoinRoom(string roomName, IReadOnlyList<string>? expectedUsers = null) => Client.JoinRoom(roomName, expectedUsers);

    /// <summary>
    /// Calls without arguments bind here, since the overload below requires its first two.
    /// </summary>
    public static bool JoinRandomRoom() => Client.JoinRandomRoom();

    /// <summary>
    /// The offline transport reads none of these filters: it answers a random join with "offline
    /// room" under default options.
    /// </summary>
    public static bool JoinRandomRoom(PropertyTable? expectedCustomRoomProperties, byte expectedMaxPlayers, MatchmakingMode matchmakingMode = MatchmakingMode.FillRoom,
        TypedLobby? lobby = null, string? sqlLobbyFilter = null, IReadOnlyList<string>? expectedUsers = null) =>
        Client.JoinRandomRoom(expectedCustomRoomProperties, expectedMaxPlayers, matchmakingMode, lobby, sqlLobbyFilter, expectedUsers);

    public static bool RejoinRoom(string roomName) => Client.RejoinRoom(roomName);

    /// <summary>
    /// Offline, leaving gives up the seat, so relayed calls still waiting for the next dispatch are
    /// dropped, even if the client has joined again by then.
    /// </summary>
    public static bool LeaveRoom(bool becomeInactive = false) => Client.LeaveRoom(becomeInactive);

    public static bool SetMasterClient(Player player) => Client.SetMasterClient(player);

    public static bool FindFriends(IReadOnlyList<string> userIds) => Client.FindFriends(userIds);

    public static void LoadLevel(string levelName) => Client.LoadLevel(levelName);

    public static void LoadLevel(int levelNumber) => Client.LoadLevel(levelNumber);

    public static void ClearBestRegion() => Client.ClearBestRegion();

    public static bool WebRpc(string uriPath, object? parameters = null) => Client.WebRpc(uriPath, parameters);

    /// <summary>
    /// Registers with the current world's client only. Remove the target while that same world is
    /// current, or the removal goes to a different client and this one keeps the target.
    /// </summary>
    public static void AddCallbackTarget(object target) => Client.AddCallbackTarget(target);

    public static void RemoveCallbackTarget(object target) => Client.RemoveCallbackTarget(target);
}
