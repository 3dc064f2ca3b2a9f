using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.Transport;
using Splashmoor.Server.Web;

namespace Splashmoor.Server.Roles;

/// <summary>
/// Authenticates clients for matchmaking, keeps the lobbies and the directory of rooms that game servers host,
/// routes clients to rooms with signed join tokens, and counts players and rooms.
/// </summary>
internal sealed partial class MasterServer : IServerRole, IRoomDirectory
{
    private readonly ServerSettings _settings;
    private readonly TokenSigner _signer;
    private readonly ServerClock _clock;
    private readonly Authenticator _authenticator;
    private readonly List<GameServerAddress> _gameServers = [];
    private readonly HashSet<Session> _sessions = [];
    private readonly HashSet<Session> _statisticsWanted = [];
    private readonly Dictionary<string, RoomListing> _rooms = new(StringComparer.Ordinal);
    private long _sequence;
    private long _nextStatisticsMs;
    private AppStatsEvent? _lastAppStats;
    private string _lastLobbyStatistics = "";

    private readonly WebRpcCaller _web;

    public MasterServer(ServerSettings settings, TokenSigner signer, ServerClock clock, Authenticator authenticator, WebRpcCaller web)
    {
        _web = web;
        _settings = settings;
        _signer = signer;
        _clock = clock;
        _authenticator = authenticator;
    }

    /// <summary>Takes a game server's rooms from now on; new rooms go to the game server that hosts the fewest.</summary>
    public void Register(GameServerAddress gameServer) => _gameServers.Add(gameServer);

    private void Unregister(GameServerAddress gameServer)
    {
        _gameServers.Remove(gameServer);
        foreach (var room in _rooms.Values.Where(r => r.GameServer == gameServer).ToList())
        {
            Remove(room.Name);
        }
    }

    private int RoomCountOf(GameServerAddress gameServer) => _rooms.Values.Count(r => r.GameServer == gameServer);

    public void OnConnected(Session session) { }

    public void OnMessage(Session session, Message message)
    {
        if (message is AuthenticateRequest auth)
        {
            Authenticate(session, auth);
            return;
        }

        if (message is GameServerRegistration registration)
        {
            RegisterLink(session, registration);
            return;
        }

        if (session.IsServerLink)
        {
            OnLinkMessage(session, message);
            return;
        }

        if (session.UserId is null)
        {
            session.Send(new OperationResponse { ReturnCode = ReturnCode.OperationNotAllowed, Message = "Authenticate first." });
            return;
        }

        switch (message)
        {
            case JoinLobbyRequest join: JoinLobby(session, join); break;
            case LeaveLobbyRequest: LeaveLobby(session); break;
            case CreateRoomRequest create: CreateRoom(session, create); break;
            case JoinRoomRequest join: JoinRoom(session, join); break;
            case JoinRandomRoomRequest random: JoinRandomRoom(session, random); break;
            case FindFriendsRequest friends: FindFriends(session, friends); break;
            case WebRpcRequest web: _web.Handle(session, web, null, 0); break;
            default:
                session.Send(new OperationResponse { ReturnCode = ReturnCode.InvalidRequest, Message = "The master server does not answer this request." });
                break;
        }
    }

    public void OnDisconnected(Session session, DisconnectCause cause)
    {
        if (session.RoleState is GameServerAddress link)
        {
            Unregister(link);
        }

        _sessions.Remove(session);
        _statisticsWanted.Remove(session);
        _lobbyOf.Remove(session);
    }

    public void Tick(long nowMs)
    {
        foreach (var expired in _rooms.Values.Where(r => r.IsReserved && r.ReservedUntilMs <= nowMs).ToList())
        {
            _rooms.Remove(expired.Name);
            _creatorOf.Remove(expired.Name);
        }

        if (nowMs >= _nextStatisticsMs)
        {
            _nextStatisticsMs = nowMs + _settings.StatisticsIntervalMs;
            SendStatistics(onlyWhenChanged: true);
        }
    }

    public void Publish(RoomListing listing)
    {
        if (_rooms.TryGetValue(listing.Name, out var known))
        {
            listing.Sequence = known.Sequence;
        }

        _rooms[listing.Name] = listing;
        SendRoomListUpdate(listing, removed: !listing.IsVisible);
    }

    public void Remove(string roomName)
    {
        _creatorOf.Remove(roomName);
        if (_rooms.Remove(roomName, out var listing))
        {
            SendRoomListUpdate(listing, removed: true);
        }
    }

    private void RegisterLink(Session session, GameServerRegistration registration)
    {
        var address = new GameServerAddress(registration.Host, registration.Port);
        if (session.IsServerLink || !_signer.TryVerify<ServerProof>(registration.Proof, out var proof)
            || proof!.GameServer != address.Id || proof.ExpiresAtMs < ServerClock.UnixNowMs)
        {
            session.Disconnect(DisconnectCause.InvalidAuthentication, "The game server's registration is not valid.");
            return;
        }

        session.IsServerLink = true;
        session.RoleState = address;
        Register(address);
        session.Send(registration);
    }

    private void OnLinkMessage(Session session, Message message)
    {
        var server = (GameServerAddress)session.RoleState!;
        if (message is not RoomListingUpdate update)
        {
            return;
        }

        if (update.Listing is { } listing)
        {
            Publish(RoomListing.FromData(listing, server));
        }
        else if (update.RemovedRoom is { } removed && _rooms.TryGetValue(removed, out var known) && known.GameServer == server)
        {
            Remove(removed);
        }
    }

    private void Authenticate(Session session, AuthenticateRequest request)
    {
        if (session.UserId is not null)
        {
            session.Send(new AuthenticateResponse { ReturnCode = ReturnCode.OperationNotAllowed, Message = "Already authenticated." });
            return;
        }

        _authenticator.Authenticate(session, request, outcome =>
        {
            if (!outcome.Succeeded)
            {
                session.Disconnect(outcome.Cause, outcome.Message);
                return;
            }

            session.UserId = outcome.UserId;
            session.IdentityVerified = outcome.IdentityVerified;
            session.NickName = outcome.NickName ?? "";
            _sessions.Add(session);
            if (request.LobbyStatistics)
            {
                _statisticsWanted.Add(session);
            }

            session.Send(new AuthenticateResponse
            {
                UserId = outcome.UserId,
                NickName = outcome.NickName,
                Ticket = _authenticator.IssueTicket(outcome),
                Region = _settings.Region,
                Data = outcome.Data,
            });
            session.Send(AppStats());
            if (request.LobbyStatistics)
            {
                session.Send(new LobbyStatisticsEvent { Lobbies = LobbyStatistics() });
            }
        });
    }

    private void SendStatistics(bool onlyWhenChanged)
    {
        var stats = AppStats();
        var lobbies = LobbyStatistics();
        var lobbiesText = string.Join(';', lobbies.Select(l => $"{l.Name}/{l.Type}/{l.PlayerCount}/{l.RoomCount}"));
        var statsChanged = !onlyWhenChanged || _lastAppStats is null || _lastAppStats.PlayersOnMaster != stats.PlayersOnMaster
            || _lastAppStats.PlayersInRooms != stats.PlayersInRooms || _lastAppStats.Rooms != stats.Rooms;
        var lobbiesChanged = !onlyWhenChanged || lobbiesText != _lastLobbyStatistics;
        _lastAppStats = stats;
        _lastLobbyStatistics = lobbiesText;
        if (statsChanged)
        {
            Broadcast(_sessions, stats);
        }

        if (lobbiesChanged)
        {
            Broadcast(_statisticsWanted, new LobbyStatisticsEvent { Lobbies = lobbies });
        }
    }

    private AppStatsEvent AppStats() => new()
    {
        PlayersOnMaster = _sessions.Count,
        PlayersInRooms = _rooms.Values.Sum(r => r.ActivePlayers),
        Rooms = _rooms.Values.Count(r => !r.IsReserved),
    };

    private static void Broadcast(IEnumerable<Session> sessions, Message message)
    {
        var encoded = Wire.Serialize(message);
        foreach (var session in sessions)
        {
            session.Send(encoded);
        }
    }

    private void Redirect(Session session, OperationCode operation, RoomListing room, JoinMode mode, RoomOptionsData? options, string[]? expectedUsers)
    {
        var token = _signer.Sign(new JoinToken
        {
            RoomName = room.Name,
            UserId = session.UserId!,
            Mode = mode,
            ExpiresAtMs = ServerClock.UnixNowMs + _settings.JoinTokenLifetimeMs,
            GameServer = room.GameServer.Id,
            GameVersion = session.GameVersion,
            Options = options,
            LobbyName = room.LobbyName,
            LobbyType = room.LobbyType,
            ExpectedUsers = expectedUsers,
            Nonce = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12)),
            IdentityVerified = session.IdentityVerified,
        });
        session.Send(new GameServerRedirect { Operation = operation, RoomName = room.Name, Host = room.GameServer.Host, Port = room.GameServer.Port, Token = token });
    }

    private static void Fail(Session session, OperationCode operation, ReturnCode code, string message) =>
        session.Send(new JoinedRoomResponse { Operation = operation, ReturnCode = code, Message = message });
}
