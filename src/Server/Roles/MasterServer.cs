/*
 * Matches clients to rooms and sends them on to the game server that hosts the room. OnMessage
 * separates three kinds of session: not yet authenticated, authenticated client, and link from a
 * game server that registered over the network. Room listings reach the index through the
 * directories Register returns or through such links, and the index's Changed event passes them on
 * to the lobbies. Redirect signs a join token and answers with the room's host and port. Tick
 * drives the index, the counts and the periodic statistics.
 */
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.State;
using Splashmoor.Server.Transport;
using Splashmoor.Server.Web;

namespace Splashmoor.Server.Roles;

/// <summary>
/// Authenticates clients for matchmaking, keeps the lobbies and the directory of rooms that game servers host,
/// routes clients to rooms with signed join tokens, and counts players and rooms.
/// </summary>
internal sealed partial class MasterServer : IServerRole, IDisposable
{
    private readonly ServerSettings _settings;
    private readonly TokenSigner _signer;
    private readonly ServerClock _clock;
    private readonly Authenticator _authenticator;
    private readonly IRoomIndex _index;
    private readonly IPresence _presence;
    private readonly IMasterStats _stats;
    /// <summary>
    /// Holds authenticated clients only; a session enters once its UserId is set, which
    /// OnDisconnected relies on.
    /// </summary>
    private readonly HashSet<Session> _sessions = [];
    /// <summary>
    /// The sessions whose authentication request asked for lobby statistics.
    /// </summary>
    private readonly HashSet<Session> _statisticsWanted = [];
    /// <summary>
    /// Handles from Register, which Dispose releases. A link's handle is kept in its session's
    /// RoleState instead and goes when that session disconnects.
    /// </summary>
    private readonly List<IHostedRooms> _local = [];
    private long _nextStatisticsMs;
    /// <summary>
    /// The figures of the last statistics round, kept with the lobby text below so that the next
    /// round can tell whether anything changed.
    /// </summary>
    private AppStatsEvent? _lastAppStats;
    private string _lastLobbyStatistics = "";

    private readonly WebRpcCaller _web;

    public MasterServer(ServerSettings settings, TokenSigner signer, ServerClock clock, Authenticator authenticator, WebRpcCaller web, MasterState state)
    {
        _web = web;
        _settings = settings;
        _signer = signer;
        _clock = clock;
        _authenticator = authenticator;
        _index = state.Index;
        _presence = state.Presence;
        _stats = state.Stats;
        _index.Rooms.Changed += OnRoomChanged;
    }

    /// <summary>
    /// Takes the rooms of one of this process's game servers from now on, through the directory returned, which is
    /// that server's alone; new rooms go to the game server that hosts the fewest.
    /// </summary>
    public IRoomDirectory Register(GameServerAddress gameServer)
    {
        var hosted = _index.Attach(gameServer);
        _local.Add(hosted);
        return hosted;
    }

    private int RoomCountOf(GameServerAddress gameServer) => _index.Rooms.CountOn(gameServer);

    /// <summary>
    /// Runs for each change the index reports. A hidden room is sent to lobbies as a removal, but
    /// its creator entry stays until the room is really removed.
    /// </summary>
    private void OnRoomChanged(RoomListing listing, bool removed)
    {
        if (removed)
        {
            _creatorOf.Remove(listing.Name);
        }

        SendRoomListUpdate(listing, removed || !listing.IsVisible);
    }

    public void OnConnected(Session session) { }

    /// <summary>
    /// The order of the tests matters: authentication and registration must pass before a session
    /// has any standing, and a link is recognised before the UserId test because registering gives
    /// it no UserId.
    /// </summary>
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
        // Only a registered link carries hosted rooms as its role state, so disposing them here
        // ends that game server's attachment to the index.
        if (session.RoleState is IHostedRooms link)
        {
            link.Dispose();
        }

        // Remove returns true only for a session that finished authenticating, so UserId is set
        // here and a client that never got that far does not touch presence.
        if (_sessions.Remove(session))
        {
            _presence.SetOffline(session.UserId!);
        }

        _statisticsWanted.Remove(session);
        _lobbyOf.Remove(session);
    }

    public void Tick(long nowMs)
    {
        _index.Tick(nowMs);
        _stats.Tick(nowMs, MyCounts());
        // The next round is counted from this tick, not from the planned time: with an interval of
        // 5000, a tick at 12000 sets 17000, so a late tick shifts the schedule and causes no
        // burst.
        if (nowMs >= _nextStatisticsMs)
        {
            _nextStatisticsMs = nowMs + _settings.StatisticsIntervalMs;
            SendStatistics(onlyWhenChanged: true);
        }
    }

    /// <summary>Leaves the directory: this process's game servers and their rooms with them.</summary>
    public void Dispose()
    {
        _local.ForEach(hosted => hosted.Dispose());
        _local.Clear();
    }

    /// <summary>
    /// Accepts a link only if the session is not one already, the proof's signature verifies, the
    /// proof names the same address as the registration, and it has not expired. The tests run left
    /// to right, so proof is read only after TryVerify has succeeded.
    /// </summary>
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
        session.RoleState = _index.Attach(address);
        // The registration is echoed back as the acknowledgement, after the session has been
        // marked and attached.
        session.Send(registration);
    }

    /// <summary>
    /// Messages other than listing updates are dropped without an answer. If an update carries both
    /// a listing and a removed name, only the listing is applied.
    /// </summary>
    private static void OnLinkMessage(Session session, Message message)
    {
        var hosted = (IHostedRooms)session.RoleState!;
        if (message is not RoomListingUpdate update)
        {
            return;
        }

        if (update.Listing is { } listing)
        {
            // The listing gets the server the link was attached as, so the room's address comes
            // from the registration and not from the update.
            hosted.Publish(RoomListing.FromData(listing, hosted.Server));
        }
        else if (update.RemovedRoom is { } removed)
        {
            hosted.Remove(removed);
        }
    }

    private void Authenticate(Session session, AuthenticateRequest request)
    {
        if (session.UserId is not null)
        {
            session.Send(new AuthenticateResponse { ReturnCode = ReturnCode.OperationNotAllowed, Message = "Already authenticated." });
            return;
        }

        // The outcome arrives through a callback, and UserId stays null until then, so the
        // session's other requests are refused in the meantime.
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
            _presence.SetOnline(outcome.UserId);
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
            // Sent at once because the periodic round skips unchanged figures, and a newcomer
            // could otherwise wait a long time for its first numbers.
            session.Send(AppStats());
            if (request.LobbyStatistics)
            {
                session.Send(new LobbyStatisticsEvent { Lobbies = LobbyStatistics() });
            }
        });
    }

    /// <summary>
    /// Compares both sets of figures with the previous round and sends each only to its own
    /// audience. Passing false for onlyWhenChanged sends both regardless.
    /// </summary>
    private void SendStatistics(bool onlyWhenChanged)
    {
        var stats = AppStats();
        var lobbies = LobbyStatistics();
        // Flattens the lobbies to one string so that a single comparison covers them all: a lobby
        // going from 3 players to 4 changes the text, and so does a different lobby order.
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

    /// <summary>
    /// Players on the master are summed through the shared stats, while room figures come from the
    /// index. Reserved rooms are left out of the room count, but their active players still count.
    /// </summary>
    private AppStatsEvent AppStats() => new()
    {
        PlayersOnMaster = _stats.Summed(MyCounts()).Players,
        PlayersInRooms = _index.Rooms.All.Sum(r => r.ActivePlayers),
        Rooms = _index.Rooms.All.Count(r => !r.IsReserved),
    };

    /// <summary>
    /// Serializes once and sends the same bytes to each session, so the cost of encoding does not
    /// grow with the audience.
    /// </summary>
    private static void Broadcast(IEnumerable<Session> sessions, Message message)
    {
        var encoded = Wire.Serialize(message);
        foreach (var session in sessions)
        {
            session.Send(encoded);
        }
    }

    /// <summary>
    /// Answers the client either with the redirect or, when no token could be made, with a failure
    /// for the same operation.
    /// </summary>
    private void Redirect(Session session, OperationCode operation, RoomListing room, JoinMode mode, RoomOptionsData? options, string[]? expectedUsers)
    {
        if (JoinTokenFor(session, room, mode, options, expectedUsers) is { } token)
        {
            Redirect(session, operation, room, token);
        }
        else
        {
            FailTokenTooLarge(session, operation);
        }
    }

    private static void Redirect(Session session, OperationCode operation, RoomListing room, string token) =>
        session.Send(new GameServerRedirect { Operation = operation, RoomName = room.Name, Host = room.GameServer.Host, Port = room.GameServer.Port, Token = token });

    /// <summary>The signed token, or none when it would be longer than a game server takes: room options or expected users too large to hand on.</summary>
    private string? JoinTokenFor(Session session, RoomListing room, JoinMode mode, RoomOptionsData? options, string[]? expectedUsers)
    {
        // The token carries what the game server needs to admit the player or create the room, and
        // names that one server and an expiry. The nonce of 12 random bytes, 16 characters in
        // Base64, makes tokens for otherwise equal requests differ.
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
        // The smaller of the two limits decides; a token of exactly that length passes and one
        // character more gives null.
        return token.Length <= Math.Min(_settings.MaxTextLength, TokenSigner.MaxTokenLength) ? token : null;
    }

    /// <summary>
    /// The limit quoted to the client repeats the calculation in JoinTokenFor, so the two must
    /// change together.
    /// </summary>
    private void FailTokenTooLarge(Session session, OperationCode operation) => Fail(session, operation, ReturnCode.InvalidRequest,
        $"The room's options and expected users are too large to hand to a game server; they must fit a join token of {Math.Min(_settings.MaxTextLength, TokenSigner.MaxTokenLength)} characters (about three quarters of that in bytes).");

    private static void Fail(Session session, OperationCode operation, ReturnCode code, string message) =>
        session.Send(new JoinedRoomResponse { Operation = operation, ReturnCode = code, Message = message });
}
