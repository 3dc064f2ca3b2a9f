using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Connection;

/// <summary>
/// The master and the game server of offline mode, inside the client: one room, with this client its only player,
/// so it is the master client and may do anything. It answers an operation at once, from the flush that sends it,
/// so the client is where the operation takes it when the call returns; what a room relays (a call through the
/// server, a property change) comes with the client's next dispatch, through <paramref name="later"/>, as from a
/// server. It has no one to relay anything else to, and no clock of its own, so time requests go unanswered.
/// </summary>
/// <param name="later">Runs work at the client's next dispatch, in turn with the client's own.</param>
/// <param name="timestamp">The client's server timestamp, which stamps relayed calls.</param>
internal sealed class OfflineTransport(Action<Action> later, Func<int> timestamp) : IClientTransport
{
    /// <summary>The host name the offline room goes by, for the way from its master to its game server and back.</summary>
    public const string Host = "offline";

    private const string DefaultRoomName = "offline room";
    private const int ActorNumber = 1;

    private readonly Queue<Message> _sent = [];
    private bool _connecting;
    private bool _connected;
    private (RoomData Room, bool Created)? _routed;
    private Seat? _seat;

    public event Action? Connected;

    public event Action<Message>? Received;

    public event Action<DisconnectCause, string>? Disconnected;

    public ServerKind Kind { get; private set; }

    public bool IsConnected => _connected;

    public bool HasPeer => _connecting || _connected;

    public int RoundTripTime => 0;

    public bool IsInProcess => true;

    public bool Connect(ServerKind kind, string host, int port, Hello hello, out DisconnectCause failure)
    {
        failure = DisconnectCause.None;
        Kind = kind;
        _connecting = true;
        return true;
    }

    public void Send(Message message, Delivery delivery)
    {
        if (_connected)
        {
            _sent.Enqueue(message);
        }
    }

    // An answer may make the client send again, into this same flush; the queue keeps every request in turn.
    public void Flush()
    {
        if (_connecting)
        {
            _connecting = false;
            _connected = true;
            Connected?.Invoke();
        }

        while (_connected && _sent.TryDequeue(out var request))
        {
            Answer(request);
        }
    }

    public void Disconnect()
    {
        if (!HasPeer)
        {
            return;
        }

        Dispose();
        Disconnected?.Invoke(DisconnectCause.DisconnectByClientLogic, "");
    }

    public void Poll() { }

    public void SendPing(string host, int port) { }

    /// <summary>Ends the room without a word, as leaving offline mode does; <see cref="Disconnect"/> ends it with one.</summary>
    public void Dispose()
    {
        _connecting = false;
        _connected = false;
        _sent.Clear();
        _seat = null;
    }

    private void Answer(Message request)
    {
        switch (request)
        {
            // An answer without a user id leaves the client the one it has.
            case AuthenticateRequest:
                Received?.Invoke(new AuthenticateResponse { ReturnCode = ReturnCode.Ok });
                break;
            case JoinLobbyRequest:
                Received?.Invoke(new OperationResponse { Operation = OperationCode.JoinLobby, ReturnCode = ReturnCode.Ok });
                break;
            case LeaveLobbyRequest:
                Received?.Invoke(new OperationResponse { Operation = OperationCode.LeaveLobby, ReturnCode = ReturnCode.Ok });
                break;
            case CreateRoomRequest create:
                Route(OperationCode.CreateRoom, create.RoomName, create.Options, created: true);
                break;
            case JoinRoomRequest join:
                Route(OperationCode.JoinRoom, join.RoomName, new RoomOptions().ToData(), created: false);
                break;
            case JoinRandomRoomRequest:
                Route(OperationCode.JoinRandomRoom, null, new RoomOptions().ToData(), created: false);
                break;
            case GameJoinRequest join when _routed is { } routed:
                Admit(routed.Room, routed.Created, join);
                break;
            case LeaveRoomRequest:
                _seat = null;
                Received?.Invoke(new OperationResponse { Operation = OperationCode.LeaveRoom, ReturnCode = ReturnCode.Ok });
                break;
            case OwnershipRequest { AskOwner: false } transfer when _seat is not null:
                Received?.Invoke(new OwnershipChangedEvent { ViewId = transfer.ViewId, NewOwner = transfer.NewOwner });
                break;
            case SetPropertiesRequest change when _seat is { } seat && (seat.Room.Options.BroadcastPropsChangeToAll || change.Expected is not null):
                Relay(seat, new PropertiesChangedEvent { TargetActor = change.TargetActor, SenderActor = ActorNumber, Properties = change.Properties });
                break;
            case RpcRequest { TargetActor: 0, Target: RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer } call when _seat is { } seat:
                Relay(seat, new RpcEvent { SenderActor = ActorNumber, ViewId = call.ViewId, Method = call.Method, Arguments = call.Arguments, SentServerTimestamp = timestamp() });
                break;
        }
    }

    // As the master does: the room is reserved, and the client goes to its game server, which is this room too.
    private void Route(OperationCode operation, string? roomName, RoomOptionsData options, bool created)
    {
        var name = string.IsNullOrEmpty(roomName) ? DefaultRoomName : roomName;
        _routed = (new RoomData { Name = name, Options = options, CustomProperties = options.CustomRoomProperties ?? [], MasterClientId = ActorNumber }, created);
        Received?.Invoke(new GameServerRedirect { Operation = operation, RoomName = name, Host = Host });
    }

    private void Admit(RoomData room, bool created, GameJoinRequest join)
    {
        _routed = null;
        _seat = new Seat(room);
        var player = new PlayerData { ActorNumber = ActorNumber, NickName = join.NickName ?? "", CustomProperties = join.PlayerProperties ?? [] };
        Received?.Invoke(new JoinedRoomResponse { ReturnCode = ReturnCode.Ok, ActorNumber = ActorNumber, Room = room, Players = [player], Created = created });
    }

    // What was relayed to a room that the client has left by then is not heard.
    private void Relay(Seat seat, Message message) =>
        later(() =>
        {
            if (_seat == seat)
            {
                Received?.Invoke(message);
            }
        });

    /// <summary>The client's place in the room: each join is a new one.</summary>
    private sealed class Seat(RoomData room)
    {
        public RoomData Room { get; } = room;
    }
}
