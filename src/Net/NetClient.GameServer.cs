/*
 * Moves the client from the master into a room on a game server, and back into a room it lost.
 * OnRedirect stores the redirect and hops; once connected, the client sends a GameJoinRequest
 * built from that redirect, and OnJoinResponse either sets up the room or returns to the master.
 * ReconnectAndRejoin only sets a flag in _flow, which RejoinWhenOnMaster uses up when the master
 * has authenticated the client.
 */
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Connection;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>What each room's game server gave this client with its place, to prove a rejoin.</summary>
    private readonly Dictionary<string, string> _rejoinSecrets = new(StringComparer.Ordinal);
    private GameServerRedirect? _redirect;
    private string? _lastRoomName;

    /// <summary>Takes back this client's inactive place in a room, within the room's player time to live.</summary>
    public bool RejoinRoom(string roomName)
    {
        if (OfflineMode || string.IsNullOrEmpty(roomName) || !_flow.OnMaster)
        {
            return false;
        }

        _lastRoomName = roomName;
        return Enqueue(new JoinRoomRequest { RoomName = roomName, Rejoin = true });
    }

    /// <summary>Connects again and takes back this client's place in the room it was last in.</summary>
    public bool ReconnectAndRejoin()
    {
        // The name is tested first, so no connection is started without a room to return to.
        if (_lastRoomName is null || !Reconnect())
        {
            return false;
        }

        _flow.RejoinOnMaster = true;
        return true;
    }

    /// <summary>True when the client, back on the master, asks for its place in the last room rather than staying.</summary>
    private bool RejoinWhenOnMaster()
    {
        if (!_flow.RejoinOnMaster || _lastRoomName is not { } room)
        {
            return false;
        }

        // Cleared before asking, so one reconnect makes one attempt and a later arrival on the
        // master is announced normally.
        _flow.RejoinOnMaster = false;
        SendNow(new JoinRoomRequest { RoomName = room, Rejoin = true });
        return true;
    }

    private void OnRedirect(GameServerRedirect redirect)
    {
        // Has to be kept before the hop: GameJoinRequest reads the token and room name from it
        // once the game server is connected.
        _redirect = redirect;
        _lastRoomName = redirect.RoomName;
        CurrentLobby = null;
        Hop(ClientState.DisconnectingFromMasterServer, ServerKind.GameServer, redirect.Host, redirect.Port, ClientState.ConnectingToGameServer);
    }

    private GameJoinRequest GameJoinRequest() => new()
    {
        Token = _redirect!.Token,
        RejoinSecret = _rejoinSecrets.GetValueOrDefault(_redirect.RoomName),
        NickName = LocalPlayer.NickName,
        PlayerProperties = LocalPlayer.CustomProperties.Count > 0 ? WireConversion.ToWire(LocalPlayer.CustomProperties) : null,
    };

    private void OnJoinResponse(JoinedRoomResponse response)
    {
        // An Ok answer without room data counts as a failure too. After a failed join on a game
        // server the client goes back to the master; on the master it stays where it is.
        if (response.ReturnCode != ReturnCode.Ok || response.Room is null)
        {
            RaiseJoinFailure(response.Operation, (short)response.ReturnCode, response.Message);
            if (_transport.Kind == ServerKind.GameServer)
            {
                HopToMaster(ClientState.DisconnectingFromGameServer);
            }

            return;
        }

        var room = new Room(this, response.Room.Name);
        room.Apply(response.Room);
        if (response.RejoinSecret is { } secret)
        {
            _rejoinSecrets[room.Name] = secret;
        }

        _sceneViewsToState = true;
        LocalPlayer.ActorNumber = response.ActorNumber;
        foreach (var data in response.Players)
        {
            room.Add(PlayerFrom(data));
        }

        // Set only when the room holds its properties and players, so whoever reads CurrentRoom or
        // hears the callbacks finds it filled.
        CurrentRoom = room;
        _flow.MoveTo(ClientState.Joined);
        if (response.Created)
        {
            Raise<IMatchmakingCallbacks>(c => c.OnCreatedRoom());
        }

        Raise<IMatchmakingCallbacks>(c => c.OnJoinedRoom());
        // Comes last because it may start a level load, which pauses the message queue.
        SyncSceneWithRoom();
    }

    private void RaiseJoinFailure(OperationCode operation, short code, string message)
    {
        switch (operation)
        {
            case OperationCode.CreateRoom: Raise<IMatchmakingCallbacks>(c => c.OnCreateRoomFailed(code, message)); break;
            case OperationCode.JoinRandomRoom: Raise<IMatchmakingCallbacks>(c => c.OnJoinRandomFailed(code, message)); break;
            default: Raise<IMatchmakingCallbacks>(c => c.OnJoinRoomFailed(code, message)); break;
        }
    }
}
