using Splashmoor.Net;
using Splashmoor.Net.Tests.Support;

namespace Splashmoor.Server.Scale.Tests.Support;

/// <summary>
/// One region on loopback: masters and game servers as separate room servers of this process, sharing one Redis,
/// and the clients a test connects to them, all disposed together.
/// </summary>
internal sealed class ScaleRegion : IDisposable
{
    private readonly List<RoomServer> _servers = [];
    private readonly List<Peer> _peers = [];

    public ScaleRegion(RedisServer redis, int reservationTtlMs = 10_000)
    {
        Redis = redis;
        ReservationTtlMs = reservationTtlMs;
        // A region of its own keeps each test apart on a shared Redis.
        Code = Guid.NewGuid().ToString("N")[..8];
    }

    public RedisServer Redis { get; }

    public string Code { get; }

    public int ReservationTtlMs { get; }

    public List<RoomServer> Masters { get; } = [];

    public List<RoomServer> GameServers { get; } = [];

    public Peer[] Peers => [.. _peers];

    /// <summary>The settings every process of the region shares, as command-line pairs for a process of its own.</summary>
    public ServerSettings Settings(ServerRoles roles) => new()
    {
        Roles = roles,
        NameServerPort = 0,
        MasterPort = 0,
        GameServerPort = 0,
        Secret = "region secret",
        Region = Code,
        Redis = Redis.ConnectionString,
        LivenessTtlMs = 1500,
        ReservationTtlMs = ReservationTtlMs,
        StatisticsIntervalMs = 100,
        MaxOperationsPerSecond = 100_000,
        // One game server a process, so that what the masters count is the game servers a test started.
        GameServerWorkers = 1,
    };

    public string[] Args(ServerRoles roles)
    {
        var s = Settings(roles);
        return
        [
            $"--Server:Roles={s.Roles}", "--Server:NameServerPort=0", "--Server:MasterPort=0", "--Server:GameServerPort=0",
            $"--Server:Secret={s.Secret}", $"--Server:Region={s.Region}", $"--Server:Redis={s.Redis}",
            $"--Server:LivenessTtlMs={s.LivenessTtlMs}", $"--Server:ReservationTtlMs={s.ReservationTtlMs}",
            $"--Server:StatisticsIntervalMs={s.StatisticsIntervalMs}", $"--Server:MaxOperationsPerSecond={s.MaxOperationsPerSecond}",
            $"--Server:GameServerWorkers={s.GameServerWorkers}",
        ];
    }

    public ScaleRegion Start(int masters, int gameServers)
    {
        for (var i = 0; i < masters; i++)
        {
            Masters.Add(StartServer(ServerRoles.NameServer | ServerRoles.Master));
        }

        for (var i = 0; i < gameServers; i++)
        {
            GameServers.Add(StartServer(ServerRoles.GameServer));
        }

        WaitUntilKnown(masters, gameServers);
        return this;
    }

    /// <summary>Waits until every master of this process knows the others alive, and the game servers.</summary>
    public void WaitUntilKnown(int masters, int gameServers) =>
        Wait.Until(() => Masters.TrueForAll(m => m.KnownMasters == masters && m.KnownGameServers == gameServers), $"the masters know {masters} masters and {gameServers} game servers");

    /// <summary>A client straight to one master, as a user of its own.</summary>
    public Peer Connect(RoomServer master, string userId, bool lobbyStatistics = false) =>
        Connect(new NetSettings { UseNameServer = false, MasterPort = master.MasterPort, EnableLobbyStatistics = lobbyStatistics }, userId, c => c.State == ClientState.ConnectedToMasterServer);

    /// <summary>A client through a master's name server, which hands it one of the region's masters.</summary>
    public Peer ConnectThroughNameServer(RoomServer master, string userId) =>
        Connect(new NetSettings { NameServerPort = master.NameServerPort, FixedRegion = Code }, userId, c => c.State == ClientState.ConnectedToMasterServer);

    public void Dispose()
    {
        foreach (var peer in _peers)
        {
            peer.Dispose();
        }

        foreach (var server in _servers)
        {
            server.Dispose();
        }
    }

    private RoomServer StartServer(ServerRoles roles)
    {
        var server = new RoomServer(Settings(roles));
        _servers.Add(server);
        server.Start();
        return server;
    }

    private Peer Connect(NetSettings settings, string userId, Func<NetClient, bool> connected)
    {
        var peer = new Peer(settings, userId);
        _peers.Add(peer);
        peer.Client.AuthValues = new AuthenticationValues { UserId = userId };
        Assert.True(peer.Client.ConnectUsingSettings());
        Steps.Until(() => connected(peer.Client), Peers);
        return peer;
    }
}
