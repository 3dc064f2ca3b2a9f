/*
 * Keeps the rooms by name and takes players into, through and out of them. Join verifies a token,
 * lets Admit decide without changing anything, then commits through Enter and ties session and
 * player together. Later messages find their room through session.RoleState. Leaving, a dropped
 * connection and a closed one all end in RemovePlayer, which frees the place or keeps it for a
 * while; Tick clears expired places and ends empty rooms. The directory is told of changes through
 * Publish and of a room's end through Remove. The collections have no locks, so calls must not
 * overlap.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Relay;
using Splashmoor.Protocol.Values;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.Transport;
using Splashmoor.Server.Validation;
using Splashmoor.Server.Web;

namespace Splashmoor.Server.Roles;

/// <summary>Hosts rooms: admits players that bring a join token from the master and relays what happens in each room.</summary>
internal sealed partial class GameServer : IServerRole
{
    private readonly Dictionary<string, GameRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list for Tick, kept between ticks to spare an allocation.
    /// </summary>
    private readonly List<GameRoom> _due = [];
    private readonly JoinTokenLedger _usedTokens = new();
    private readonly ServerSettings _settings;
    private readonly TokenSigner _signer;
    private readonly ServerClock _clock;
    private readonly IRoomDirectory _directory;
    private readonly ILogger _logger;
    /// <summary>
    /// Raised before use, so the first room created gets 1 and each later one a higher number.
    /// </summary>
    private long _sequence;

    private readonly WebRpcCaller _web;

    public GameServer(ServerSettings settings, TokenSigner signer, ServerClock clock, IRoomDirectory directory, WebRpcCaller web, ILogger logger)
    {
        _web = web;
        _logger = logger;
        _settings = settings;
        _signer = signer;
        _clock = clock;
        _directory = directory;
        _relay = new RelayCodec(ServerMessageLimits.From(settings));
    }

    /// <summary>Set once the endpoint listens, since a port of 0 is only known then.</summary>
    public GameServerAddress Address { get; set; } = new("127.0.0.1", 0);

    public void OnConnected(Session session) { }

    public void OnMessage(Session session, Message message)
    {
        // Taken first, because a client that joins has no room yet and would be turned away by the
        // check below.
        if (message is GameJoinRequest join)
        {
            Join(session, join);
            return;
        }

        // Fails for a session that has not joined or has left, and also when the player's room is
        // no longer in the dictionary.
        if (session.RoleState is not RoomPlayer player || !_rooms.TryGetValue(player.RoomName, out var room))
        {
            // Serialization is an unreliable stream that may trail a leave by a packet or two; it needs no answer.
            if (message is SerializeRequest)
            {
                return;
            }

            session.Send(new OperationResponse { ReturnCode = ReturnCode.OperationNotAllowed, Message = "Join a room first." });
            return;
        }

        switch (message)
        {
            case LeaveRoomRequest leave: Leave(session, room, player, leave.BecomeInactive); break;
            case SetPropertiesRequest set: SetProperties(room, player, set); break;
            case SetMasterClientRequest master: SetMasterClient(room, player, master.ActorNumber); break;
            case CloseConnectionRequest close: CloseConnection(room, player, close.ActorNumber); break;
            case UpdateRoomRequest update: UpdateRoom(room, update); break;
            case SetNickNameRequest nick: SetNickName(room, player, nick.NickName); break;
            case WebRpcRequest web: _web.Handle(session, web, room.Name, player.ActorNumber); break;
            // The guard does the work: HandleObjects runs the request while the case is being
            // tested. It must stand before default, which answers what no handler recognised.
            case var _ when HandleObjects(room, player, message): break;
            default:
                session.Send(new OperationResponse { ReturnCode = ReturnCode.InvalidRequest, Message = "The game server does not answer this request." });
                break;
        }
    }

    public void OnDisconnected(Session session, DisconnectCause cause)
    {
        // Leave, CloseConnection and EndAfterFault clear RoleState themselves, so a disconnect
        // that follows them does nothing here.
        if (session.RoleState is RoomPlayer player && _rooms.TryGetValue(player.RoomName, out var room))
        {
            session.RoleState = null;
            // Any PlayerTtl but 0, a negative one included, keeps the place for a return.
            RemovePlayer(room, player, becomeInactive: room.Options.PlayerTtl != 0);
        }
    }

    public void Tick(long nowMs)
    {
        // Join tokens expire by Unix time, whereas nowMs is compared with times taken from _clock;
        // the two must not be mixed.
        _usedTokens.Forget(ServerClock.UnixNowMs);
        // Most rooms have nothing due; only the others are copied out, since closing one changes the dictionary.
        _due.Clear();
        foreach (var room in _rooms.Values)
        {
            // Only these rooms can have something to expire: a room with no one active, or one
            // that holds places for absent players.
            if (room.EmptySinceMs is not null || room.HasInactivePlayers)
            {
                _due.Add(room);
            }
        }

        foreach (var room in _due)
        {
            try
            {
                TickRoom(room, nowMs);
            }
#pragma warning disable CA1031 // a fault in one room ends that room, not the others
            catch (Exception e)
#pragma warning restore CA1031
            {
                EndAfterFault(room, e);
            }
        }
    }

    /// <summary>Runs first in every room's tick; lets a test fault one room's tick.</summary>
    internal Action<string>? BeforeRoomTick { get; set; }

    private void TickRoom(GameRoom room, long nowMs)
    {
        BeforeRoomTick?.Invoke(room.Name);
        // Copied to a list, since removing players changes the collection being read.
        var expired = room.Players.Where(p => p.IsInactive && p.InactiveUntilMs <= nowMs).ToList();
        foreach (var player in expired)
        {
            room.RemovePlayer(player);
            room.CleanUpAfter(player.ActorNumber);
            room.Broadcast(new PlayerLeftEvent { ActorNumber = player.ActorNumber });
        }

        // Comes after the removals, because a room with any player left, even an inactive one, is
        // not closed. The expiry of the last kept place can thus end the room in the same tick,
        // and Publish then does nothing.
        CloseIfDone(room, nowMs);
        if (expired.Count > 0)
        {
            Publish(room);
        }
    }

    /// <summary>Its players are told why, and the room is gone here and from the master's list.</summary>
    private void EndAfterFault(GameRoom room, Exception fault)
    {
        LogRoomFault(fault, room.Name);
        // Taken out before the players are disconnected, and each RoleState is cleared first, so
        // OnDisconnected does not run RemovePlayer on the faulty room.
        _rooms.Remove(room.Name);
        foreach (var player in room.ActivePlayers.ToList())
        {
            player.Session!.RoleState = null;
            player.Session.Disconnect(DisconnectCause.DisconnectByServerLogic, "The room ended after a server fault.");
        }

        _directory.Remove(room.Name);
    }

    /// <summary>
    /// Runs in two halves: up to the last refusal nothing in the room or the token ledger changes;
    /// after it the token is spent, the player placed, the joiner answered and the others told.
    /// </summary>
    private void Join(Session session, GameJoinRequest request)
    {
        if (session.RoleState is RoomPlayer)
        {
            session.Send(new JoinedRoomResponse { ReturnCode = ReturnCode.AlreadyInRoom, Message = "Already in a room." });
            return;
        }

        // The token must carry a valid signature, be unexpired and be meant for this server's
        // address and the session's game version. Its mode cannot be relied on before that, so
        // this refusal names no operation.
        if (!_signer.TryVerify<JoinToken>(request.Token, out var token) || token!.ExpiresAtMs < ServerClock.UnixNowMs
            || token.GameServer != Address.Id || token.GameVersion != session.GameVersion)
        {
            session.Send(new JoinedRoomResponse { ReturnCode = ReturnCode.AuthenticationFailed, Message = "The join token is invalid or has expired." });
            return;
        }

        var operation = token.Mode switch
        {
            JoinMode.Create => OperationCode.CreateRoom,
            JoinMode.JoinOrCreate => OperationCode.JoinOrCreateRoom,
            JoinMode.Rejoin => OperationCode.RejoinRoom,
            _ => OperationCode.JoinRoom,
        };
        // Only looked up here and marked as used after the last check, so a join refused because
        // the room is full, say, does not spend its token.
        if (_usedTokens.WasUsed(token.Nonce))
        {
            session.Send(new JoinedRoomResponse { Operation = operation, ReturnCode = ReturnCode.AuthenticationFailed, Message = "The join token has been used already." });
            return;
        }

        var error = PropertyTables.Validate(request.PlayerProperties, new Dictionary<string, object?>(), _settings);
        if (error is not null)
        {
            session.Send(new JoinedRoomResponse { Operation = operation, ReturnCode = ReturnCode.InvalidRequest, Message = error });
            return;
        }

        var admission = Admit(token, request.RejoinSecret);
        // Worked out only for an admission that stands; a message from CheckBudget turns it into a
        // refusal.
        if (admission.Code == ReturnCode.Ok && PropertyTables.CheckBudget(PropertyBytesAfterJoin(token, admission, request.PlayerProperties), _settings) is { } tooLarge)
        {
            admission = Admission.Refused(ReturnCode.InvalidRequest, tooLarge);
        }

        if (admission.Code != ReturnCode.Ok)
        {
            session.Send(new JoinedRoomResponse { Operation = operation, ReturnCode = admission.Code, Message = admission.Message });
            return;
        }

        // Everything is checked: from here on the room changes.
        _usedTokens.Use(token.Nonce, token.ExpiresAtMs);
        // Enter returns a room in every case, so whether the player returned or the room is new
        // must be read from the admission.
        var (room, player) = Enter(token, admission);
        var rejoined = admission.Returning is not null;
        var created = admission.Room is null;

        // A returning player keeps its number unless someone took it meanwhile.
        var number = rejoined && room.ActivePlayers.All(p => p.PlayerNumber != player.PlayerNumber) ? player.PlayerNumber : room.FreePlayerNumber();
        // The player counts as active only from here, after its number was chosen; a returning
        // player already active would find its own number taken by itself.
        player.Session = session;
        player.InactiveUntilMs = 0;
        player.PlayerNumber = number;
        // A returning player that sends no nickname keeps its former one.
        player.NickName = request.NickName ?? player.NickName;
        if (request.PlayerProperties is { } props)
        {
            room.ChangeProperties(player.Properties, props);
        }

        foreach (var user in token.ExpectedUsers ?? [])
        {
            // Users already expected are not added twice, and the list stops growing at
            // RoomCapacity.Unlimited entries.
            if (!room.ExpectedUsers.Contains(user) && room.ExpectedUsers.Count < RoomCapacity.Unlimited)
            {
                room.ExpectedUsers.Add(user);
            }
        }

        session.UserId = token.UserId;
        session.NickName = player.NickName;
        session.RoleState = player;
        // Stops the room's empty time, so Tick and CloseIfDone no longer treat it as abandoned.
        room.EmptySinceMs = null;
        // The joiner takes the master client's role when no one holds it, or its holder has gone
        // or is inactive. This is settled before the reply is built from the room.
        var switched = room.MasterClientId == 0 || !room.TryGetPlayer(room.MasterClientId, out var master) || master.IsInactive;
        if (switched)
        {
            room.MasterClientId = player.ActorNumber;
        }

        // The order matters to the joiner: first the room and its players, then the cached events
        // that refer to them. The others hear of the player only afterwards.
        session.Send(new JoinedRoomResponse
        {
            Operation = operation,
            ActorNumber = player.ActorNumber,
            Room = room.ToData(),
            Players = room.PlayersData(),
            Created = created,
            RejoinSecret = player.RejoinSecret,
        });
        room.SendCacheTo(player);
        if (!room.Options.SuppressRoomEvents)
        {
            room.Broadcast(new PlayerJoinedEvent { Player = player.ToData(room.Options.PublishUserId), Rejoined = rejoined }, except: player);
        }

        // Sent even when SuppressRoomEvents silences the join event. A new room has no one else to
        // tell.
        if (switched && !created)
        {
            room.Broadcast(new MasterClientSwitchedEvent { ActorNumber = player.ActorNumber }, except: player);
        }

        Publish(room);
    }

    /// <summary>Decides the admission and changes nothing: the room to enter (none to create it) and the place to take back, if any.</summary>
    private Admission Admit(JoinToken token, string? rejoinSecret)
    {
        _rooms.TryGetValue(token.RoomName, out var room);
        switch (token.Mode)
        {
            case JoinMode.Create when room is not null:
                return Admission.Refused(ReturnCode.RoomNameTaken, $"A room named \"{token.RoomName}\" exists already.");
            case JoinMode.Create:
            // JoinOrCreate for a room that exists does not match here and falls to default, where
            // it is treated as a plain join.
            case JoinMode.JoinOrCreate when room is null:
                return new Admission(ReturnCode.Ok, "", null, null);
            case JoinMode.Rejoin:
                if (room is null)
                {
                    return Admission.Refused(ReturnCode.RoomNotFound, $"No room named \"{token.RoomName}\".");
                }

                // The pattern also fails on null, so an unknown user and one still active get the
                // same refusal.
                return room.FindByUserId(token.UserId) is { IsInactive: true } inactive
                    ? TakeBack(room, inactive, token, rejoinSecret)
                    : Admission.Refused(ReturnCode.PlayerNotFound, "No inactive player of this user is in the room.");
            default:
                if (room is null)
                {
                    return Admission.Refused(ReturnCode.RoomNotFound, $"No room named \"{token.RoomName}\".");
                }

                // A user with an inactive place gets it back here even without the Rejoin mode.
                // This comes before the checks for a closed or full room, since that place is
                // already held in it.
                var known = room.FindByUserId(token.UserId);
                if (known is { IsInactive: false })
                {
                    return Admission.Refused(ReturnCode.AlreadyInRoom, "This user is already in the room.");
                }

                if (known is not null)
                {
                    return TakeBack(room, known, token, rejoinSecret);
                }

                if (!room.Options.IsOpen)
                {
                    return Admission.Refused(ReturnCode.RoomClosed, $"The room \"{room.Name}\" is closed.");
                }

                return room.IsFullFor(token.UserId)
                    ? Admission.Refused(ReturnCode.RoomFull, $"The room \"{room.Name}\" is full.")
                    : new Admission(ReturnCode.Ok, "", room, null);
        }
    }

    /// <summary>
    /// The bytes all properties would take after the join. For an existing room the joining
    /// properties are applied over the returning player's table, or an empty one; for a new room
    /// its own and the player's sizes are added, so 300 and 50 give 350.
    /// </summary>
    private static long PropertyBytesAfterJoin(JoinToken token, Admission admission, Dictionary<string, object?>? joining) => admission.Room is { } room
        ? room.PropertyBytesAfter(joining ?? [], admission.Returning?.Properties ?? [])
        : PropertyTables.SizeOf(token.Options?.CustomRoomProperties ?? []) + PropertyTables.SizeOf(joining ?? []);

    /// <summary>
    /// An inactive place goes back only to its own client: one that shows the secret it was given when it first took
    /// the place, or whose user id the authentication webhook vouched for. A claimed user id alone proves nothing.
    /// </summary>
    private static Admission TakeBack(GameRoom room, RoomPlayer place, JoinToken token, string? rejoinSecret)
    {
        // A verified identity needs no secret; otherwise a missing secret fails. The comparison
        // takes the same time wherever two secrets of equal length differ, so timing does not tell
        // how much of a guess was right.
        var proven = token.IdentityVerified || (rejoinSecret is not null
            && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(rejoinSecret), System.Text.Encoding.UTF8.GetBytes(place.RejoinSecret)));
        return proven
            ? new Admission(ReturnCode.Ok, "", room, place)
            : Admission.Refused(ReturnCode.AuthenticationFailed, "Taking back a place in the room needs the proof given with it.");
    }

    /// <summary>
    /// Call only with an admission that is Ok: it adds the player, and the room if there is none,
    /// without checking again.
    /// </summary>
    private (GameRoom Room, RoomPlayer Player) Enter(JoinToken token, Admission admission)
    {
        if (admission.Room is { } room)
        {
            return (room, admission.Returning ?? room.AddPlayer(token.UserId));
        }

        var options = token.Options ?? new RoomOptionsData();
        // The server's setting caps the requested time: with a cap of 60,000 ms, 90,000 becomes
        // 60,000 and 10,000 stays.
        options.EmptyRoomTtl = Math.Min(options.EmptyRoomTtl, _settings.MaxEmptyRoomTtlMs);
        room = new GameRoom(token.RoomName, options, token.LobbyName, token.LobbyType, token.GameVersion, ++_sequence);
        // Add throws on a name already present. That cannot happen here, since Admit found no such
        // room and nothing in between adds one.
        _rooms.Add(room.Name, room);
        return (room, room.AddPlayer(token.UserId));
    }

    private void Leave(Session session, GameRoom room, RoomPlayer player, bool becomeInactive)
    {
        // Cleared first, so that a disconnect after the leave does not remove the player again.
        session.RoleState = null;
        // A wish to become inactive counts only if the room keeps places at all; with a PlayerTtl
        // of 0 the player is removed.
        RemovePlayer(room, player, becomeInactive && room.Options.PlayerTtl != 0);
        session.Send(new OperationResponse { Operation = OperationCode.LeaveRoom });
    }

    /// <summary>
    /// The common end of a leave, a disconnect and a closed connection. The steps build on each
    /// other: the place is freed or kept, a new master client chosen, the empty time started, and
    /// only then is it decided whether the room ends.
    /// </summary>
    private void RemovePlayer(GameRoom room, RoomPlayer player, bool becomeInactive)
    {
        if (becomeInactive)
        {
            player.Session = null;
            var ttl = room.Options.PlayerTtl;
            // The player stays in room.Players until TickRoom finds this time reached: left at
            // 5,000 with a PlayerTtl of 10,000, the place goes in the first tick at or after
            // 15,000. A negative PlayerTtl keeps it without limit.
            player.InactiveUntilMs = ttl < 0 ? long.MaxValue : _clock.NowMs + ttl;
        }
        else
        {
            room.RemovePlayer(player);
            // Done only when the place is given up; for a kept place TickRoom does it on expiry.
            room.CleanUpAfter(player.ActorNumber);
        }

        if (!room.Options.SuppressRoomEvents)
        {
            room.Broadcast(new PlayerLeftEvent { ActorNumber = player.ActorNumber, BecameInactive = becomeInactive });
        }

        if (room.MasterClientId == player.ActorNumber)
        {
            // Picked after the player was removed or made inactive. A result of 0 means no one can
            // take the role, and the next player to join gets it.
            room.MasterClientId = room.PickMasterClient();
            if (room.MasterClientId != 0)
            {
                room.Broadcast(new MasterClientSwitchedEvent { ActorNumber = room.MasterClientId });
            }
        }

        if (!room.ActivePlayers.Any())
        {
            // Must be set before CloseIfDone, which does nothing without it. With an EmptyRoomTtl
            // of 0 and no kept places the room ends in this same call.
            room.EmptySinceMs = _clock.NowMs;
        }

        CloseIfDone(room, _clock.NowMs);
        Publish(room);
    }

    /// <summary>A room ends once no one is active, no inactive player may come back, and its empty time to live is over.</summary>
    private void CloseIfDone(GameRoom room, long nowMs)
    {
        if (room.EmptySinceMs is not { } since || room.Players.Count > 0)
        {
            return;
        }

        var ttl = room.Options.EmptyRoomTtl;
        // Time runs from when the last active player went, not from when the last kept place
        // expired. Empty since 1,000 with a limit of 5,000 and a place kept until 9,000, the room
        // ends in the tick that clears that place. A negative limit keeps the room open.
        if (ttl >= 0 && nowMs - since >= ttl)
        {
            _rooms.Remove(room.Name);
            _directory.Remove(room.Name);
        }
    }

    private void Publish(GameRoom room)
    {
        // Callers publish after CloseIfDone without asking whether the room survived; this check
        // keeps an ended room from being listed again.
        if (_rooms.ContainsKey(room.Name))
        {
            _directory.Publish(room.ToListing(Address));
        }
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "Game server: the room {Room} failed and is closed; its players were told")]
    private partial void LogRoomFault(Exception exception, string room);
}
