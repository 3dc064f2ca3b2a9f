using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Tests.Support;

/// <summary>A real room server on loopback with free ports, its log counted, and wire clients that speak to it.</summary>
public sealed class ServerFixture : IDisposable
{
    private readonly List<WireClient> _clients = [];

    public ServerFixture(Action<ServerSettings>? configure = null)
    {
        Settings = new ServerSettings { NameServerPort = 0, MasterPort = 0, GameServerPort = 0, Secret = "test secret", StatisticsIntervalMs = 100 };
        configure?.Invoke(Settings);
        Server = new RoomServer(Settings, Log);
        Server.Start();
    }

    public ServerSettings Settings { get; }

    public RoomServer Server { get; }

    public CountingLoggerFactory Log { get; } = new();

    /// <summary>When set, what every client made from now on sends is written down here.</summary>
    public List<byte[]>? Capture { get; set; }

    public WireClient Connect(int port, Hello? hello = null)
    {
        var client = new WireClient(port, hello ?? new Hello { AppId = Settings.AppId, GameVersion = "1" }) { Capture = Capture };
        lock (_clients)
        {
            _clients.Add(client);
        }

        return client;
    }

    /// <summary>A client authenticated on the master as <paramref name="userId"/>.</summary>
    public WireClient OnMaster(string userId)
    {
        var client = Connect(Server.MasterPort);
        client.WaitWelcomed();
        client.Send(new AuthenticateRequest { UserId = userId, NickName = userId });
        client.WaitFor<AuthenticateResponse>();
        return client;
    }

    /// <summary>Asks the master for the room and goes to the game server with the token; the joined response.</summary>
    public (WireClient Game, JoinedRoomResponse Joined) Join(WireClient master, Message request, string? rejoinSecret = null)
    {
        master.Send(request);
        var redirect = master.WaitFor<GameServerRedirect>();
        var game = Connect(redirect.Port);
        game.WaitWelcomed();
        game.Send(new GameJoinRequest { Token = redirect.Token, NickName = "n", RejoinSecret = rejoinSecret });
        return (game, game.WaitFor<JoinedRoomResponse>());
    }

    /// <summary>Two players in one room, the first its master client.</summary>
    public (WireClient A, WireClient B) Pair(string room, RoomOptionsData? options = null)
    {
        var (a, joinedA) = Join(OnMaster(room + "-a"), new CreateRoomRequest { RoomName = room, Options = options ?? new RoomOptionsData() });
        var (b, joinedB) = Join(OnMaster(room + "-b"), new JoinRoomRequest { RoomName = room });
        Assert.Equal((1, 2), (joinedA.ActorNumber, joinedB.ActorNumber));
        a.WaitFor<PlayerJoinedEvent>();
        return (a, b);
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        Server.Dispose();
        Log.Dispose();
    }
}
