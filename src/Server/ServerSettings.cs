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

    /// <summary>A second name-server port for networks that block the first; 0 for none.</summary>
    public int NameServerAlternativePort { get; set; }

    /// <summary>Region code that the name server lists for this master.</summary>
    public string Region { get; set; } = "local";

    /// <summary>
    /// The master ("host:port") that this process's game server registers with, serving only as a game server;
    /// empty runs all three roles here. Both processes need the same secret.
    /// </summary>
    public string RegisterWithMaster { get; set; } = "";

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
}
