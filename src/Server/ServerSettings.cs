namespace Splashmoor.Server;

/// <summary>What a room server needs to run; bound from the "Server" section of the settings.</summary>
public sealed class ServerSettings
{
    public const string SectionName = "Server";

    /// <summary>Clients that present another application id are refused.</summary>
    public string AppId { get; set; } = "splashmoor";

    /// <summary>Address on which the three roles listen.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>Address that clients are told to reach the master and the game server at.</summary>
    public string PublicHost { get; set; } = "127.0.0.1";

    /// <summary>Ports of the three roles; 0 takes a free one.</summary>
    public int NameServerPort { get; set; } = 5058;

    public int MasterPort { get; set; } = 5055;

    public int GameServerPort { get; set; } = 5056;

    /// <summary>Game server workers, each with a thread and a port of its own; 0 takes one a core.</summary>
    public int GameServerWorkers { get; set; }

    /// <summary>Ports of the workers after the first: this one and those after it; 0 takes free ones.</summary>
    public int GameServerWorkerPortBase { get; set; }

    /// <summary>
    /// Milliseconds that what a busy game server worker sends a client may wait, to go in one datagram with what
    /// follows; 0 always sends at once. Fewer datagrams cost the server less, and each waits up to this long.
    /// </summary>
    public int SendIntervalMs { get; set; } = 33;

    /// <summary>
    /// Datagrams a second that a worker takes in from which it counts as busy and holds its sends for the interval;
    /// below it (less 30 %, once holding) it sends at once. 0 holds whatever the load.
    /// </summary>
    public int SendIntervalFromDatagramsPerSecond { get; set; } = 4000;

    /// <summary>A second name-server port for networks that block the first; 0 for none.</summary>
    public int NameServerAlternativePort { get; set; }

    /// <summary>Region code that the name server lists for this master.</summary>
    public string Region { get; set; } = "local";

    /// <summary>
    /// The master ("host:port") that this process's game server registers with, serving only as a game server;
    /// empty runs all three roles here. Both processes need the same secret.
    /// </summary>
    public string RegisterWithMaster { get; set; } = "";

    /// <summary>
    /// The roles this process plays. A master without a name server, a name server without a master, or a game server
    /// alone that registers nowhere needs <see cref="Redis"/> to find the others.
    /// </summary>
    public ServerRoles Roles { get; set; } = ServerRoles.All;

    /// <summary>
    /// Connection string of the Redis that the region's masters and game servers share their directory, reservations
    /// and presence in; empty keeps them in this process's memory, which suits one master.
    /// </summary>
    public string Redis { get; set; } = "";

    /// <summary>How long a game server or master counts as alive after its last heartbeat in Redis; it beats three times as often.</summary>
    public int LivenessTtlMs { get; set; } = 3000;

    /// <summary>How long a place the master claimed for a joining client stays held until its game server reports the client in.</summary>
    public int ReservationTtlMs { get; set; } = 10_000;

    /// <summary>Masters of other regions that the name server lists after this process's own.</summary>
    public List<RegionAddress> OtherRegions { get; set; } = [];

    /// <summary>Key of the join tokens and tickets. Empty draws a random one per run, which suits a single process.</summary>
    public string Secret { get; set; } = "";

    /// <summary>Address of the custom-authentication webhook; empty accepts every client.</summary>
    public string AuthenticationWebhook { get; set; } = "";

    /// <summary>Base address of the web service that web remote calls go to, as base address plus call path; empty for none.</summary>
    public string WebRpcBaseAddress { get; set; } = "";

    /// <summary>Requests a client may make in one second before it is disconnected.</summary>
    public int MaxOperationsPerSecond { get; set; } = 200;

    /// <summary>Largest message a client may send; the transport refuses a longer one from its first fragment on.</summary>
    public int MaxMessageBytes { get; set; } = 64 * 1024;

    /// <summary>Entries of one property table, and lobby property names, expected friends or auth parameters of one request.</summary>
    public int MaxPropertiesPerTable { get; set; } = 64;

    /// <summary>
    /// Encoded bytes that a room's properties and its players' properties may take together, so that what a joiner is
    /// sent fits in a message; a change beyond it is refused.
    /// </summary>
    public int MaxRoomPropertyBytes { get; set; } = 32 * 1024;

    /// <summary>Encoded bytes of the buffered calls and instantiations a room keeps for players who join later.</summary>
    public int MaxRoomCacheBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>Characters of a name: room, lobby, nick name, property key, method, template; user ids may have twice as many.</summary>
    public int MaxNameLength { get; set; } = 64;

    /// <summary>Characters of any other text a client sends (tokens, filters), and items of an array it sends.</summary>
    public int MaxTextLength { get; set; } = 8192;

    public int MaxArrayLength { get; set; } = 1024;

    /// <summary>Connection attempts one address may make in a second, on each port; more are refused.</summary>
    public int MaxConnectionAttemptsPerAddressPerSecond { get; set; } = 20;

    /// <summary>Loopback is spared the connection limit: local tools, the load bench, an embedded server's own game.</summary>
    public bool ExemptLoopbackFromConnectionLimit { get; set; } = true;

    /// <summary>Further addresses the connection limit does not apply to, such as a load-test machine.</summary>
    public List<string> ConnectionLimitExemptAddresses { get; set; } = [];

    /// <summary>How long an address that went over the operation limit may not connect again, so reconnecting does not reset it.</summary>
    public int OperationLimitBanMs { get; set; } = 10_000;

    /// <summary>Rooms one user may have created that still exist; creating one more is refused.</summary>
    public int MaxRoomsPerUser { get; set; } = 8;

    /// <summary>Upper bound of the empty-room time to live a client may ask for; a longer one is cut to it.</summary>
    public int MaxEmptyRoomTtlMs { get; set; } = 300_000;

    /// <summary>Milliseconds without a packet after which a peer counts as gone.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    public int JoinTokenLifetimeMs { get; set; } = 30_000;

    public int TicketLifetimeMs { get; set; } = 3_600_000;

    /// <summary>How often the master sends player and room counts and lobby statistics.</summary>
    public int StatisticsIntervalMs { get; set; } = 1000;

    /// <summary>Lobbies the statistics report, the busiest first, so that the report fits in a message however many lobbies there are.</summary>
    public int MaxLobbiesInStatistics { get; set; } = 100;
}
