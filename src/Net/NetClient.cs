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

    private readonly ClientTransport _udp;
    private static readonly TimeSpan LeaveDrainLimit = TimeSpan.FromMilliseconds(500);
    private readonly ThrottledLog _drops = new(DropReportSeconds);
    private readonly ConnectionFlow _flow;

    /// <summary>The UDP transport, or the offline room while in offline mode.</summary>
    private IClientTransport _transport;

    /// <summary>Depth of calls into the transport that the offline room answers inside.</summary>
    private int _answering;
    private string? _appId;

    /// <param name="time">The real time that pings and the server clock are measured in; the system's when left out.</param>
    public NetClient(NetSettings? settings = null, TimeProvider? time = null)
    {
        Settings = settings ?? new NetSettings();
        // Real time only measures the network: pings and the server clock; everything paced runs on the world's time.
#pragma warning disable RS0030
        _time = time ?? TimeProvider.System;
#pragma warning restore RS0030
        _clockStart = _time.GetTimestamp();
        _flow = new ConnectionFlow(message => World.Log.Warning("<color=red>NetClient:</color> " + message));
        _udp = new ClientTransport(Settings.DisconnectTimeoutMs, _time);
        // A malformed message, from the server or relayed from another player, is never acted on.
        _udp.Dropped += what => _drops.Report(World.Log, World.Time.ElapsedDouble, what);
        _udp.PingAnswered += OnPingAnswered;
        _transport = Use(_udp);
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

    public ClientState State => _flow.State;

    /// <summary>Raised on every state change, with the previous and the new state.</summary>
    public event Action<ClientState, ClientState>? StateChanged
    {
        add => _flow.Changed += value;
        remove => _flow.Changed -= value;
    }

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
            HandOverOutgoing();
            _udp.Drain(LeaveDrainLimit);
        }

        _transport.Dispose();
        _udp.Dispose();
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

        RunLocalWork();
        _transport.Poll();
    }

    protected override void OnFrameEnd()
    {
        RequestTimeWhenDue();
        StateSceneViewsWhenDue();
        WriteSerializationWhenDue();
        SendWhenDue();
    }

    protected override void OnDispose() => Dispose();

    private IClientTransport Use(IClientTransport transport)
    {
        transport.Connected += OnTransportConnected;
        transport.Received += OnTransportReceived;
        transport.Disconnected += OnTransportDisconnected;
        return transport;
    }

    private void FlushTransport()
    {
        _answering++;
        try
        {
            _transport.Flush();
        }
        finally
        {
            _answering--;
        }
    }

    private void CloseTransport()
    {
        _answering++;
        try
        {
            _transport.Disconnect();
        }
        finally
        {
            _answering--;
        }
    }

    private void LogError(string message) => World.Log.Error("<color=red>NetClient:</color> " + message);
}
