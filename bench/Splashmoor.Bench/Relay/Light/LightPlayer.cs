using System.Diagnostics;
using System.Net;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>
/// One player as the room server sees a game client: it authenticates on the master, creates or joins its room,
/// follows the redirect to the game server, instantiates one view, then sends serialization updates and remote calls
/// at fixed rates, each carrying its send time, and times what the others send.
/// </summary>
internal sealed class LightPlayer : IDisposable
{
    private const string AppId = "splashmoor";
    private const string GameVersion = "1";

    private readonly BotLink _link;
    private readonly string _room;
    private readonly IPAddress _host;
    private readonly int _masterPort;
    private readonly LightTally _tally;
    private readonly MeasureWindow _window;
    private readonly long _updateInterval;
    private readonly long _callInterval;
    private readonly object?[] _values = [0L, 0f, 0f, 0f, 0f, 0f, 0f];
    private readonly object?[] _arguments = [0L];
    private long _nextUpdate;
    private long _nextCall;
    private int _viewId;

    // Sent again and again with the send time written into their values: the messages are made once, at instantiation.
    private SerializeRequest _update = new();
    private RpcRequest _call = new();
    private string _token = "";
    private long _joinAgainAt;

    public LightPlayer(IPAddress host, int masterPort, string room, bool creates, int updatesPerSecond, int callsPerSecond, LightTally tally, MeasureWindow window)
    {
        _host = host;
        _masterPort = masterPort;
        _room = room;
        IsCreator = creates;
        _tally = tally;
        _window = window;
        _updateInterval = updatesPerSecond > 0 ? Stopwatch.Frequency / updatesPerSecond : long.MaxValue;
        _callInterval = callsPerSecond > 0 ? Stopwatch.Frequency / callsPerSecond : long.MaxValue;
        _link = new BotLink(OnMessage, reason => Failure ??= reason);
    }

    public bool IsCreator { get; }

    public bool AtMaster { get; private set; }

    public bool InRoom => _viewId != 0;

    /// <summary>Views of the others that this player has been told of.</summary>
    public int OthersSeen { get; private set; }

    public string? Failure { get; private set; }

    public void Connect() => _link.Connect(new IPEndPoint(_host, _masterPort), new Hello { AppId = AppId, GameVersion = GameVersion });

    public void EnterRoom() => _link.Send(
        IsCreator ? new CreateRoomRequest { RoomName = _room, Options = new RoomOptionsData { MaxPlayers = 8 } } : new JoinRoomRequest { RoomName = _room },
        reliable: true);

    /// <summary>Starts sending, each stream at a random phase so that a room's players do not send in step.</summary>
    public void StartSending(Random random, long now)
    {
        _nextUpdate = now + (long)(random.NextDouble() * Math.Min(_updateInterval, Stopwatch.Frequency));
        _nextCall = now + (long)(random.NextDouble() * Math.Min(_callInterval, Stopwatch.Frequency));
    }

    /// <summary>Sends what is due at <paramref name="now"/>; the link sends it at its next pump.</summary>
    public void SendDue(long now)
    {
        if (!InRoom || _nextUpdate == 0)
        {
            return;
        }

        if (now >= _nextUpdate)
        {
            _nextUpdate += _updateInterval;
            _values[0] = now;
            _link.Send(_update, reliable: false);
            if (_window.Contains(now))
            {
                _tally.UpdatesSent++;
            }
        }

        if (now >= _nextCall)
        {
            _nextCall += _callInterval;
            _arguments[0] = now;
            _link.Send(_call, reliable: true);
            if (_window.Contains(now))
            {
                _tally.CallsSent++;
            }
        }
    }

    public void Pump()
    {
        if (_joinAgainAt != 0 && Stopwatch.GetTimestamp() >= _joinAgainAt)
        {
            _joinAgainAt = 0;
            EnterRoom();
        }

        _link.Pump();
    }

    public void Dispose() => _link.Dispose();

    private void OnMessage(Message message)
    {
        switch (message)
        {
            case SerializeEvent { Updates: [{ Values: [long sent, ..] }, ..] }:
                Count(sent, update: true);
                break;
            case RpcEvent { Arguments: [long sent, ..] }:
                Count(sent, update: false);
                break;
            case Welcome when !AtMaster:
                _link.Send(new AuthenticateRequest { UserId = $"{_room} {Guid.NewGuid():N}" }, reliable: true);
                break;
            case Welcome:
                _link.Send(new GameJoinRequest { Token = _token }, reliable: true);
                break;
            case AuthenticateResponse { ReturnCode: ReturnCode.Ok }:
                AtMaster = true;
                break;
            case GameServerRedirect redirect:
                _token = redirect.Token;
                _link.Connect(new IPEndPoint(IPAddress.Parse(redirect.Host), redirect.Port), new Hello { AppId = AppId, GameVersion = GameVersion });
                break;
            case JoinedRoomResponse { ReturnCode: ReturnCode.Ok } joined:
                Instantiate(joined.ActorNumber);
                break;
            case InstantiateEvent:
                OthersSeen++;
                break;
            case JoinedRoomResponse { ReturnCode: ReturnCode.RoomNotFound } when !IsCreator:
                // The master lists a new room only once its game server reports it, a moment after its creator is in.
                _joinAgainAt = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 20);
                break;
            case AuthenticateResponse or JoinedRoomResponse or OperationResponse { ReturnCode: not ReturnCode.Ok }:
                Failure ??= message switch
                {
                    AuthenticateResponse a => a.Message,
                    JoinedRoomResponse j => j.Message,
                    OperationResponse o => o.Message,
                    _ => "",
                };
                break;
        }
    }

    private void Instantiate(int actor)
    {
        _viewId = (actor * ViewIds.PerActor) + 1;
        _update = new SerializeRequest { Updates = [new ViewUpdate { ViewId = _viewId, Values = _values }] };
        _call = new RpcRequest { ViewId = _viewId, Method = "Ping", Arguments = _arguments, Target = RpcTarget.Others };
        _link.Send(new InstantiateRequest { Template = "relay craft", ViewIds = [_viewId], Ownership = [OwnershipOption.Fixed] }, reliable: true);
    }

    private void Count(long sent, bool update)
    {
        if (!_window.Contains(sent))
        {
            return;
        }

        if (update)
        {
            _tally.UpdatesReceived++;
        }
        else
        {
            _tally.CallsReceived++;
        }

        _tally.Latency.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
    }
}
