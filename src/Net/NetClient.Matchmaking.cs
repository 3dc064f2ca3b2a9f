using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

public sealed partial class NetClient
{
    /// <summary>Joins a lobby; none means the default lobby description.</summary>
    public bool JoinLobby(TypedLobby? lobby = null)
    {
        lobby ??= DefaultLobby;
        if (!_flow.OnMaster)
        {
            return false;
        }

        CurrentLobby = new TypedLobby(lobby.Name, lobby.Type);
        _flow.MoveTo(ClientState.JoiningLobby);
        return Enqueue(new JoinLobbyRequest { LobbyName = lobby.Name, LobbyType = lobby.Type });
    }

    public bool LeaveLobby() => State == ClientState.JoinedLobby && Enqueue(new LeaveLobbyRequest());

    /// <summary>Creates a room and joins it; a room without a name gets one from the server.</summary>
    public bool CreateRoom(string? roomName, RoomOptions? options = null, TypedLobby? lobby = null, IReadOnlyList<string>? expectedUsers = null) =>
        RequestRoom(roomName, options, lobby, expectedUsers, joinOrCreate: false);

    /// <summary>Joins the room of that name, creating it with the options when it does not exist.</summary>
    public bool JoinOrCreateRoom(string roomName, RoomOptions? options = null, TypedLobby? lobby = null, IReadOnlyList<string>? expectedUsers = null) =>
        !string.IsNullOrEmpty(roomName) && RequestRoom(roomName, options, lobby, expectedUsers, joinOrCreate: true);

    public bool JoinRoom(string roomName, IReadOnlyList<string>? expectedUsers = null)
    {
        if (string.IsNullOrEmpty(roomName))
        {
            return false;
        }

        return _flow.OnMaster && Enqueue(new JoinRoomRequest { RoomName = roomName, ExpectedUsers = expectedUsers?.ToArray() });
    }

    /// <summary>Joins any open room of the default lobby, filling the oldest first.</summary>
    public bool JoinRandomRoom() => JoinRandomRoom(null, 0);

    /// <summary>Joins a room that the matchmaking picks among those that match every filter given.</summary>
    public bool JoinRandomRoom(PropertyTable? expectedCustomRoomProperties, byte expectedMaxPlayers, MatchmakingMode matchmakingMode = MatchmakingMode.FillRoom,
        TypedLobby? lobby = null, string? sqlLobbyFilter = null, IReadOnlyList<string>? expectedUsers = null)
    {
        if (!_flow.OnMaster || !TryToWire(expectedCustomRoomProperties, out var expected))
        {
            return false;
        }

        lobby ??= DefaultLobby;
        return Enqueue(new JoinRandomRoomRequest
        {
            ExpectedProperties = expected,
            ExpectedMaxPlayers = expectedMaxPlayers,
            Mode = matchmakingMode,
            LobbyName = lobby.Name,
            LobbyType = lobby.Type,
            SqlFilter = sqlLobbyFilter,
            ExpectedUsers = expectedUsers?.ToArray(),
        });
    }

    /// <summary>Leaves the room for the master; with <paramref name="becomeInactive"/> the place is kept for a rejoin.</summary>
    public bool LeaveRoom(bool becomeInactive = false)
    {
        if (!InRoom)
        {
            return false;
        }

        _flow.MoveTo(ClientState.Leaving);
        return Enqueue(new LeaveRoomRequest { BecomeInactive = becomeInactive });
    }

    /// <summary>Asks whether these users are online and in which rooms.</summary>
    public bool FindFriends(IReadOnlyList<string> userIds)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        return !OfflineMode && _flow.OnMaster && userIds.Count > 0 && Enqueue(new FindFriendsRequest { UserIds = [.. userIds] });
    }

    private bool RequestRoom(string? roomName, RoomOptions? options, TypedLobby? lobby, IReadOnlyList<string>? expectedUsers, bool joinOrCreate)
    {
        options ??= new RoomOptions();
        if (!_flow.OnMaster || !TryToWire(options.CustomRoomProperties, out _))
        {
            return false;
        }

        lobby ??= DefaultLobby;
        return Enqueue(new CreateRoomRequest
        {
            RoomName = string.IsNullOrEmpty(roomName) ? null : roomName,
            Options = options.ToData(),
            LobbyName = lobby.Name,
            LobbyType = lobby.Type,
            ExpectedUsers = expectedUsers?.ToArray(),
            JoinOrCreate = joinOrCreate,
        });
    }

    /// <summary>Converts a table for the wire; a value of a kind that cannot be sent is an error in the log and no request.</summary>
    private bool TryToWire(PropertyTable? table, out Dictionary<string, object?>? wire)
    {
        wire = null;
        if (table is null)
        {
            return true;
        }

        if (WireConversion.TryToWire(table, out var converted, out var error))
        {
            wire = converted;
            return true;
        }

        LogError(error);
        return false;
    }
}
