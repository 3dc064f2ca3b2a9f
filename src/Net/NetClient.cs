using Splashmoor.Engine.Core;
using Splashmoor.Net.Connection;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net;

/// <summary>
/// The multiplayer client of one world. It dispatches what arrived at the start of each frame (callbacks on the
/// main thread, to every enabled callback target) and sends what the frame queued at its end, at the send rate.
/// </summary>
public sealed partial class NetClient : WorldSystem, IDisposable
{
    /// <summary>Version of the client's protocol, part of the application version text.</summary>
    public const string ClientVersion = "1.0";

    /// <summary>A flood of bad packets writes one line in this many seconds, not one a packet.</summary>
    private const double DropReportSeconds = 5;

    private readonly ClientTransport _transport;
    private static readonly TimeSpan LeaveDrainLimit = TimeSpan.FromMilliseconds(500);

    private readonly List<Message> _outgoing = [];
    private readonly Queue<Action> _local = [];
    private readonly ThrottledLog _drops = new(DropReportSeconds);
    private string? _appId;
    private long _lastSendMs = long.MinValue / 2;
    private int _sendRate = 30;
    private int _serializationRate = 10;

    /// <param name="time">The real time that pings and the server clock are measured in; the system's when left out.</param>
    public NetClient(NetSettings? settings = null, TimeProvider? time = null)
    {
        Settings = settings ?? new NetSettings();
        // Real time only measures the network: pings and the server clock; everything paced runs on the world's time.
#pragma warning disable RS0030
        _time = time ?? TimeProvider.System;
#pragma warning restore RS0030
        _clockStart = _time.GetTimestamp();
        _transport = new ClientTransport(Settings.DisconnectTimeoutMs, _time);
        _transport.Connected += OnTransportConnected;
        _transport.Received += OnTransportReceived;
        _transport.Disconnected += OnTransportDisconnected;
        _transport.PingAnswered += OnPingAnswered;
        // A malformed message, from the server or relayed from another player, is never acted on.
        _transport.Dropped += what => _drops.Report(World.Log, World.Time.ElapsedDouble, what);
        LocalPlayer = new Player(this, -1, isLocal: true);
    }

    /// <summary>The client of a world, added with default settings when it has none yet.</summary>
    public static NetClient Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var client = world.SystemsOf<NetClient>().FirstOrDefault();
        if (client is null)
        {
            client = new NetClient();
            world.AddSystem(client);
        }

        return client;
    }

    public NetSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.PeerCreated;

    /// <summary>Raised on every state change, with the previous and the new state.</summary>
    public event Action<ClientState, ClientState>? StateChanged;

    /// <summary>Used by the next connection; none authenticates with a user id of the server's choice.</summary>
    public AuthenticationValues? AuthValues { get; set; }

    /// <summary>The application id of the next connection; the settings' one unless set.</summary>
    public string AppId
    {
        get => _appId ?? Settings.AppId;
        set => _appId = string.IsNullOrEmpty(value) ? null : value;
    }

    public string GameVersion
    {
        get => Settings.GameVersion;
        set => Settings.GameVersion = value ?? "";
    }

    /// <summary>The game version and the client's protocol version, as one text.</summary>
    public string AppVersion => $"{GameVersion}_{ClientVersion}";

    /// <summary>Packages sent per second; what operations queue goes out at this rate.</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, 1, 1000);
    }

    /// <summary>How many times per second the state of network views is written.</summary>
    public int SerializationRate
    {
        get => _serializationRate;
        set => _serializationRate = Math.Clamp(value, 1, 1000);
    }

    /// <summary>While false, nothing that arrived is dispatched; it waits, in order.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>When on, the next connection to the name server uses its alternative port.</summary>
    public bool UseAlternativeUdpPorts { get; set; }

    /// <summary>When on, clients in a room load the level that the master client loads.</summary>
    public bool AutomaticallySyncScene { get; set; }

    public bool IsConnected => OfflineMode || State is not (ClientState.PeerCreated or ClientState.Disconnected);

    /// <summary>Connected and able to take an operation: on the master, in a lobby or in a room.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMasterServer or ClientState.JoinedLobby or ClientState.Joined;

    public Player LocalPlayer { get; }

    public string NickName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value;
    }

    /// <summary>The user id that authentication gave this client.</summary>
    public string? UserId => LocalPlayer.UserId;

    public Room? CurrentRoom { get; private set; }

    public bool InRoom => CurrentRoom is not null && State == ClientState.Joined;

    public Player? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    public bool IsMasterClient => InRoom && CurrentRoom!.MasterClientId == LocalPlayer.ActorNumber;

    /// <summary>
    /// The one default-lobby description of this client: a lobby designation that gives a name or type writes into it,
    /// and every later use of the default lobby sees what was written.
    /// </summary>
    public TypedLobby DefaultLobby { get; } = new();

    public TypedLobby? CurrentLobby { get; private set; }

    public bool InLobby => State == ClientState.JoinedLobby;

    /// <summary>Round trip to the server in milliseconds.</summary>
    public int Ping => _transport.RoundTripTime;

    public string? CloudRegion { get; private set; }

    public RegionList? RegionList { get; private set; }

    public int CountOfPlayersOnMaster { get; private set; }

    public int CountOfPlayersInRooms { get; private set; }

    public int CountOfPlayers => CountOfPlayersOnMaster + CountOfPlayersInRooms;

    public int CountOfRooms { get; private set; }

    /// <summary>Ends the client: a room it is in is left for good first, so the others see the player go rather than wait out its time to live.</summary>
    public void Dispose()
    {
        if (!OfflineMode && InRoom && LeaveRoom())
        {
            // Sent now, not at the next frame's send: without it the room keeps the player for its time to live.
            foreach (var message in _outgoing)
            {
                _transport.Send(message);
            }

            _outgoing.Clear();
            _transport.Drain(LeaveDrainLimit);
        }

        _transport.Dispose();
    }

    protected override void OnFrameBegin()
    {
        UpdateLevelLoading();
        UpdateNetworkTime();
        UpdateRegionPings();
        if (!IsMessageQueueRunning)
        {
            return;
        }

        while (_local.TryDequeue(out var work))
        {
            work();
        }

        _transport.Poll();
    }

    protected override void OnFrameEnd()
    {
        RequestTimeWhenDue();
        StateSceneViewsWhenDue();
        WriteSerializationWhenDue();
        var now = WorldMs;
        if ((_outgoing.Count == 0 && _sequenced.Count == 0) || now - _lastSendMs < 1000 / SendRate)
        {
            return;
        }

        _lastSendMs = now;
        foreach (var message in _outgoing)
        {
            _transport.Send(message);
        }

        _outgoing.Clear();
        SendSequenced();
        _transport.Flush();
    }

    protected override void OnDispose() => Dispose();

    private void SetState(ClientState state)
    {
        if (state == State)
        {
            return;
        }

        var previous = State;
        State = state;
        StateChanged?.Invoke(previous, state);
    }

    /// <summary>Queues a request for the frame's send; true when it will go.</summary>
    internal bool Enqueue(Message message)
    {
        _outgoing.Add(message);
        return true;
    }

    /// <summary>Sends at once: the steps of connecting and joining, which do not wait for the send rate.</summary>
    private void SendNow(Message message)
    {
        _transport.Send(message);
        _transport.Flush();
    }

    private void LogError(string message) => World.Log.Error("<color=red>NetClient:</color> " + message);
}
