using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Authentication;
using Splashmoor.Server.Redis;
using Splashmoor.Server.Roles;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.State;
using Splashmoor.Server.Web;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server;

/// <summary>
/// The room service in one process: a name server, a master and a game server, each on its own port,
/// all driven by one thread. Start it alone (the server program) or inside the game.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private const int TickIntervalMs = 50;

    private readonly ServerSettings _settings;
    private readonly ILogger _logger;
    private readonly ServerClock _clock = new();
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly ManualResetEventSlim _wake = new();
    private readonly List<ServerEndpoint> _endpoints = [];
    private readonly List<IServerRole> _roles = [];
    private readonly MasterServer? _master;
    private readonly MasterState? _state;
    private readonly GameServer? _game;
    private readonly HttpClient? _http;
    private readonly NameServer? _name;
    private readonly MasterLink? _link;
    private readonly RedisStore? _redis;
    private readonly RedisRoomPublisher? _publisher;
    private int _handedOut;
    private ServerEndpoint? _nameEndpoint;
    private ServerEndpoint? _masterEndpoint;
    private ServerEndpoint? _gameEndpoint;
    private Thread? _thread;
    private volatile bool _stopping;

    public RoomServer(ServerSettings settings, ILoggerFactory? loggerFactory = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        loggerFactory ??= NullLoggerFactory.Instance;
        _logger = loggerFactory.CreateLogger("Splashmoor.Server");
        var signer = new TokenSigner(settings.Secret);
        if (!string.IsNullOrEmpty(settings.AuthenticationWebhook) || !string.IsNullOrEmpty(settings.WebRpcBaseAddress))
        {
            _http = new HttpClient();
        }

        var webhook = string.IsNullOrEmpty(settings.AuthenticationWebhook)
            ? null
            : new AuthenticationWebhook(_http!, new AuthenticationWebhookOptions { Address = new Uri(settings.AuthenticationWebhook) }, loggerFactory.CreateLogger<AuthenticationWebhook>());
        var web = new WebRpcCaller(_http, string.IsNullOrEmpty(settings.WebRpcBaseAddress) ? null : new Uri(settings.WebRpcBaseAddress), settings.AppId, Post);

        var authenticator = new Authenticator(settings, signer, webhook, Post);
        var roles = string.IsNullOrEmpty(settings.RegisterWithMaster) ? settings.Roles : ServerRoles.GameServer;
        CheckRoles(roles);
        if (!string.IsNullOrEmpty(settings.Redis))
        {
            _redis = RedisStore.Connect(settings, Post, _logger);
        }

        if (roles.HasFlag(ServerRoles.Master))
        {
            _state = CreateMasterState(() => _masterEndpoint is null ? null : new MasterAddress(settings.PublicHost, MasterPort));
            _master = new MasterServer(settings, signer, _clock, authenticator, web, _state);
            _roles.Add(_master);
        }

        if (roles.HasFlag(ServerRoles.NameServer))
        {
            _name = new NameServer(authenticator, Regions);
            _roles.Add(_name);
        }

        if (!roles.HasFlag(ServerRoles.GameServer))
        {
            return;
        }

        IRoomDirectory directory;
        if (!string.IsNullOrEmpty(settings.RegisterWithMaster))
        {
            directory = _link = new MasterLink(ParseAddress(settings.RegisterWithMaster), settings, signer, _clock, _logger);
        }
        else if (_master is null)
        {
            directory = _publisher = new RedisRoomPublisher(_redis!, settings);
        }
        else
        {
            directory = _master!;
        }

        _game = new GameServer(settings, signer, _clock, directory, web);
        _roles.Add(_game);
    }

    private MasterState CreateMasterState(Func<MasterAddress?> self)
    {
        if (_redis is null)
        {
            return MasterState.InMemory(_settings, _clock, self);
        }

        var presence = new RedisPresence(_redis);
        return new MasterState(new RedisRoomIndex(_redis, _settings), presence, new RedisMasterStats(_redis, _settings, self, presence.Republish));
    }

    private void CheckRoles(ServerRoles roles)
    {
        var shared = !string.IsNullOrEmpty(_settings.Redis);
        if (roles == ServerRoles.None || (roles & ~ServerRoles.All) != 0)
        {
            throw new ArgumentException($"The server roles \"{roles}\" are not valid.", nameof(roles));
        }

        if (roles.HasFlag(ServerRoles.NameServer) && !roles.HasFlag(ServerRoles.Master))
        {
            throw new ArgumentException("A name server runs beside a master, which tells it the region's masters.", nameof(roles));
        }

        if (roles == ServerRoles.GameServer && string.IsNullOrEmpty(_settings.RegisterWithMaster) && !shared)
        {
            throw new ArgumentException("A game server alone needs a master to register with, or the region's Redis.", nameof(roles));
        }
    }

    /// <summary>Whether this process's game server is registered with the master of another process.</summary>
    public bool IsRegisteredWithMaster => _link?.IsRegistered ?? false;

    /// <summary>Game servers that this process's master knows alive.</summary>
    internal int KnownGameServers => _state?.Index.GameServers.Count ?? 0;

    /// <summary>Masters of the region that this process's master knows alive.</summary>
    internal int KnownMasters => _state?.Stats.Masters.Count ?? 0;

    public int NameServerPort => _nameEndpoint?.Port ?? 0;

    public int MasterPort => _masterEndpoint?.Port ?? 0;

    public int GameServerPort => _gameEndpoint?.Port ?? 0;

    public bool IsRunning => _thread is not null && !_stopping;

    /// <summary>Binds the ports and starts serving; throws when a port is taken.</summary>
    public void Start()
    {
        if (_thread is not null)
        {
            throw new InvalidOperationException("The server has already been started.");
        }

        try
        {
            BindPorts();
        }
        catch
        {
            // A port that did bind must not stay taken by a server that never ran.
            CloseEndpoints();
            throw;
        }

        _thread = new Thread(Run) { IsBackground = true, Name = "Splashmoor room server" };
        _thread.Start();
        LogStarted(NameServerPort, MasterPort, GameServerPort);
    }

    private void BindPorts()
    {
        if (_name is not null)
        {
            _nameEndpoint = Listen("name server", _name, _settings.NameServerPort);
            if (_settings.NameServerAlternativePort != 0)
            {
                Listen("name server (alternative port)", _name, _settings.NameServerAlternativePort);
            }
        }

        if (_master is not null)
        {
            _masterEndpoint = Listen("master", _master, _settings.MasterPort);
        }

        if (_game is null)
        {
            return;
        }

        _gameEndpoint = Listen("game server", _game, _settings.GameServerPort);
        _game.Address = new GameServerAddress(_settings.PublicHost, _gameEndpoint.Port);
        if (_link is not null)
        {
            _link.Address = _game.Address;
        }
        else if (_publisher is not null)
        {
            _publisher.Address = _game.Address;
        }
        else
        {
            _master!.Register(_game.Address);
        }
    }

    private void CloseEndpoints()
    {
        foreach (var endpoint in _endpoints)
        {
            endpoint.Dispose();
        }

        _endpoints.Clear();
        _nameEndpoint = _masterEndpoint = _gameEndpoint = null;
    }

    /// <summary>Disconnects every client and stops; safe to call more than once.</summary>
    public void Stop()
    {
        if (_thread is null || _stopping)
        {
            return;
        }

        _stopping = true;
        _wake.Set();
        _thread.Join();
        CloseEndpoints();
        _master?.Dispose();
        _publisher?.Dispose();
        _state?.Dispose();
        _link?.Dispose();
        _redis?.Dispose();
        LogStopped();
    }

    public void Dispose()
    {
        Stop();
        if (_thread is null)
        {
            _state?.Dispose();
            _redis?.Dispose();
        }

        _wake.Dispose();
        _http?.Dispose();
    }

    /// <summary>Runs work on the server thread, as the webhook's answers must.</summary>
    internal void Post(Action work)
    {
        _work.Enqueue(work);
        _wake.Set();
    }

    private ServerEndpoint Listen(string name, IServerRole role, int port)
    {
        var endpoint = new ServerEndpoint(name, role, _settings, _clock, _logger);
        _endpoints.Add(endpoint);
        endpoint.Start(port);
        return endpoint;
    }

    private static System.Net.IPEndPoint ParseAddress(string hostAndPort)
    {
        var colon = hostAndPort.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(hostAndPort.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port))
        {
            throw new ArgumentException($"The master to register with must be given as host:port, not \"{hostAndPort}\".", nameof(hostAndPort));
        }

        var host = hostAndPort[..colon];
        var address = System.Net.IPAddress.TryParse(host, out var parsed)
            ? parsed
            : System.Net.Dns.GetHostAddresses(host).First(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
        return new System.Net.IPEndPoint(address, port);
    }

    // Each client is handed the next of the region's masters, so several masters share the clients.
    private RegionData[] Regions()
    {
        var masters = _state!.Stats.Masters;
        var master = masters.Count == 0 ? new MasterAddress(_settings.PublicHost, MasterPort) : masters[(int)((uint)_handedOut++ % (uint)masters.Count)];
        return
        [
            new RegionData { Code = _settings.Region, Host = master.Host, Port = master.Port },
            .. _settings.OtherRegions.Where(r => r.Code != _settings.Region).Select(r => new RegionData { Code = r.Code, Host = r.Host, Port = r.Port }),
        ];
    }

    private void Run()
    {
        var nextTick = 0L;
        while (!_stopping)
        {
            foreach (var endpoint in _endpoints)
            {
                endpoint.Poll();
            }

            _link?.Poll();

            var worked = false;
            while (_work.TryDequeue(out var work))
            {
                work();
                worked = true;
            }

            if (worked)
            {
                foreach (var endpoint in _endpoints)
                {
                    endpoint.Flush();
                }
            }

            var now = _clock.NowMs;
            if (now >= nextTick)
            {
                nextTick = now + TickIntervalMs;
                foreach (var role in _roles)
                {
                    role.Tick(now);
                }

                _publisher?.Tick(now);
            }

            _wake.Wait(1);
            _wake.Reset();
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Room server listening: name server on {Name}, master on {Master}, game server on {Game}")]
    private partial void LogStarted(int name, int master, int game);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room server stopped")]
    private partial void LogStopped();
}
