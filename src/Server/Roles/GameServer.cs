using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Values;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.Transport;
using Splashmoor.Server.Web;

namespace Splashmoor.Server.Roles;

/// <summary>Hosts rooms: admits players that bring a join token from the master and relays what happens in each room.</summary>
internal sealed partial class GameServer : IServerRole
{
    private readonly Dictionary<string, GameRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<GameRoom> _due = [];
    private readonly ServerSettings _settings;
    private readonly TokenSigner _signer;
    private readonly ServerClock _clock;
    private readonly IRoomDirectory _directory;
    private long _sequence;

    private readonly WebRpcCaller _web;

    public GameServer(ServerSettings settings, TokenSigner signer, ServerClock clock, IRoomDirectory directory, WebRpcCaller web)
    {
        _web = web;
        _settings = settings;
        _signer = signer;
        _clock = clock;
        _directory = directory;
    }

    /// <summary>Set once the endpoint listens, since a port of 0 is only known then.</summary>
    public GameServerAddress Address { get; set; } = new("127.0.0.1", 0);

    public void OnConnected(Session session) { }

    public void OnMessage(Session session, Message message)
    {
        if (message is GameJoinRequest join)
        {
            Join(session, join);
            return;
        }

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
            case var _ when HandleObjects(room, player, message): break;
            default:
                session.Send(new OperationResponse { ReturnCode = ReturnCode.InvalidRequest, Message = "The game server does not answer this request." });
                break;
        }
    }

    public void OnDisconnected(Session session, DisconnectCause cause)
    {
        if (session.RoleState is RoomPlayer player && _rooms.TryGetValue(player.RoomName, out var room))
        {
            session.RoleState = null;
            RemovePlayer(room, player, becomeInactive: room.Options.PlayerTtl != 0);
        }
    }

    public void Tick(long nowMs)
    {
        // Most rooms have nothing due; only the others are copied out, since closing one changes the dictionary.
        _due.Clear();
        foreach (var room in _rooms.Values)
        {
            if (room.EmptySinceMs is not null || room.HasInactivePlayers)
            {
                _due.Add(room);
            }
        }

        foreach (var room in _due)
        {
            var expired = room.Players.Where(p => p.IsInactive && p.InactiveUntilMs <= nowMs).ToList();
            foreach (var player in expired)
            {
                room.RemovePlayer(player);
                room.CleanUpAfter(player.ActorNumber);
                room.Broadcast(new PlayerLeftEvent { ActorNumber = player.ActorNumber });
            }

            if (expired.Count > 0)
            {
                Publish(room);
            }

            CloseIfDone(room, nowMs);
        }
    }

    private void Join(Session session, GameJoinRequest request)
    {
        if (session.RoleState is RoomPlayer)
        {
            session.Send(new JoinedRoomResponse { ReturnCode = ReturnCode.AlreadyInRoom, Message = "Already in a room." });
            return;
        }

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
        var error = PropertyTables.Validate(request.PlayerProperties, new Dictionary<string, object?>(), _settings);
        if (error is not null || (request.NickName?.Length ?? 0) > _settings.MaxNameLength)
        {
            session.Send(new JoinedRoomResponse { Operation = operation, ReturnCode = ReturnCode.InvalidRequest, Message = error ?? "The nick name is too long." });
            return;
        }

        var (code, message, room, player, created, rejoined) = Admit(token);
        if (code != ReturnCode.Ok)
        {
            session.Send(new JoinedRoomResponse { Operation = operation, ReturnCode = code, Message = message });
            return;
        }

        // A returning player keeps its number unless someone took it meanwhile.
        var number = rejoined && room!.ActivePlayers.All(p => p.PlayerNumber != player!.PlayerNumber) ? player!.PlayerNumber : room!.FreePlayerNumber();
        player!.Session = session;
        player.InactiveUntilMs = 0;
        player.PlayerNumber = number;
        player.NickName = request.NickName ?? player.NickName;
        if (request.PlayerProperties is { } props)
        {
            PropertyChange.Apply(player.Properties, props, room.Options.DeleteNullProperties);
        }

        foreach (var user in token.ExpectedUsers ?? [])
        {
            if (!room.ExpectedUsers.Contains(user) && room.ExpectedUsers.Count < RoomCapacity.Unlimited)
            {
                room.ExpectedUsers.Add(user);
            }
        }

        session.UserId = token.UserId;
        session.NickName = player.NickName;
        session.RoleState = player;
        room.EmptySinceMs = null;
        var switched = room.MasterClientId == 0 || !room.TryGetPlayer(room.MasterClientId, out var master) || master.IsInactive;
        if (switched)
        {
            room.MasterClientId = player.ActorNumber;
        }

        session.Send(new JoinedRoomResponse
        {
            Operation = operation,
            ActorNumber = player.ActorNumber,
            Room = room.ToData(),
            Players = room.PlayersData(),
            Created = created,
        });
        room.SendCacheTo(player);
        if (!room.Options.SuppressRoomEvents)
        {
            room.Broadcast(new PlayerJoinedEvent { Player = player.ToData(room.Options.PublishUserId), Rejoined = rejoined }, except: player);
        }

        if (switched && !created)
        {
            room.Broadcast(new MasterClientSwitchedEvent { ActorNumber = player.ActorNumber }, except: player);
        }

        Publish(room);
    }

    private (ReturnCode Code, string Message, GameRoom? Room, RoomPlayer? Player, bool Created, bool Rejoined) Admit(JoinToken token)
    {
        _rooms.TryGetValue(token.RoomName, out var room);
        switch (token.Mode)
        {
            case JoinMode.Create when room is not null:
                return (ReturnCode.RoomNameTaken, $"A room named \"{token.RoomName}\" exists already.", null, null, false, false);
            case JoinMode.Create:
            case JoinMode.JoinOrCreate when room is null:
                room = new GameRoom(token.RoomName, token.Options ?? new RoomOptionsData(), token.LobbyName, token.LobbyType, token.GameVersion, ++_sequence);
                _rooms.Add(room.Name, room);
                return (ReturnCode.Ok, "", room, room.AddPlayer(token.UserId), true, false);
            case JoinMode.Rejoin:
                if (room is null)
                {
                    return (ReturnCode.RoomNotFound, $"No room named \"{token.RoomName}\".", null, null, false, false);
                }

                var inactive = room.FindByUserId(token.UserId);
                return inactive is { IsInactive: true }
                    ? (ReturnCode.Ok, "", room, inactive, false, true)
                    : (ReturnCode.PlayerNotFound, "No inactive player of this user is in the room.", null, null, false, false);
            default:
                if (room is null)
                {
                    return (ReturnCode.RoomNotFound, $"No room named \"{token.RoomName}\".", null, null, false, false);
                }

                var known = room.FindByUserId(token.UserId);
                if (known is { IsInactive: false })
                {
                    return (ReturnCode.AlreadyInRoom, "This user is already in the room.", null, null, false, false);
                }

                if (known is not null)
                {
                    return (ReturnCode.Ok, "", room, known, false, true);
                }

                if (!room.Options.IsOpen)
                {
                    return (ReturnCode.RoomClosed, $"The room \"{room.Name}\" is closed.", null, null, false, false);
                }

                return room.IsFullFor(token.UserId)
                    ? (ReturnCode.RoomFull, $"The room \"{room.Name}\" is full.", null, null, false, false)
                    : (ReturnCode.Ok, "", room, room.AddPlayer(token.UserId), false, false);
        }
    }

    private void Leave(Session session, GameRoom room, RoomPlayer player, bool becomeInactive)
    {
        session.RoleState = null;
        RemovePlayer(room, player, becomeInactive && room.Options.PlayerTtl != 0);
        session.Send(new OperationResponse { Operation = OperationCode.LeaveRoom });
    }

    private void RemovePlayer(GameRoom room, RoomPlayer player, bool becomeInactive)
    {
        if (becomeInactive)
        {
            player.Session = null;
            var ttl = room.Options.PlayerTtl;
            player.InactiveUntilMs = ttl < 0 ? long.MaxValue : _clock.NowMs + ttl;
        }
        else
        {
            room.RemovePlayer(player);
            room.CleanUpAfter(player.ActorNumber);
        }

        if (!room.Options.SuppressRoomEvents)
        {
            room.Broadcast(new PlayerLeftEvent { ActorNumber = player.ActorNumber, BecameInactive = becomeInactive });
        }

        if (room.MasterClientId == player.ActorNumber)
        {
            room.MasterClientId = room.PickMasterClient();
            if (room.MasterClientId != 0)
            {
                room.Broadcast(new MasterClientSwitchedEvent { ActorNumber = room.MasterClientId });
            }
        }

        if (!room.ActivePlayers.Any())
        {
            room.EmptySinceMs = _clock.NowMs;
        }

        Publish(room);
        CloseIfDone(room, _clock.NowMs);
    }

    /// <summary>A room ends once no one is active, no inactive player may come back, and its empty time to live is over.</summary>
    private void CloseIfDone(GameRoom room, long nowMs)
    {
        if (room.EmptySinceMs is not { } since || room.Players.Count > 0)
        {
            return;
        }

        var ttl = room.Options.EmptyRoomTtl;
        if (ttl >= 0 && nowMs - since >= ttl)
        {
            _rooms.Remove(room.Name);
            _directory.Remove(room.Name);
        }
    }

    private void Publish(GameRoom room)
    {
        if (_rooms.ContainsKey(room.Name))
        {
            _directory.Publish(room.ToListing(Address));
        }
    }
}
