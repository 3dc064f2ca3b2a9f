using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Authentication;
using Splashmoor.Server.Hosting;
using Splashmoor.Server.Limits;
using Splashmoor.Server.Redis;
using Splashmoor.Server.Roles;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.State;
using Splashmoor.Server.Web;
using Splashmoor.Server.Transport;
using Splashmoor.Server.Validation;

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
    private readonly ConnectionGate _gate;
    private readonly RefusalLog _refusals = new();
    private int _handedOut;
    private ServerEndpoint? _nameEndpoint;
    private ServerEndpoint? _masterEndpoint;
    private ServerEndpoint? _gameEndpoint;
    private Thread? _thread;
    private volatile bool _stopping;

    public RoomServer(ServerSettings settings, ILoggerFactory? loggerFactory = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (ServerSettingsValidator.RolesProblem(settings) is { } problem)
        {
            throw new ArgumentException(problem, nameof(settings));
        }

        _settings = settings;
        loggerFactory ??= NullLoggerFactory.Instance;
        _logger = loggerFactory.CreateLogger("Splashmoor.Server");
        var signer = new TokenSigner(settings.Secret);
        _gate = new ConnectionGate(settings);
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

        _game = new GameServer(settings, signer, _clock, directory, web, _logger);
        _roles.Add(_game);
    }

    private MasterState CreateMasterState(Func<MasterAddress?> self)
    {
        if (_redis is null)
        {
            return MasterState.InMemory(_settings, _clock, self);
        }

        var presence = new RedisPresence(_redis);
        return new MasterState(new RedisRoomIndex(_redis, _settings), presence, new RedisMasterStats(_redis, _settings, self, presence.Refresh));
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

    internal GameServer Game => _game ?? throw new InvalidOperationException("This process plays no game server.");

    public bool IsRunning => _thread is not null && !_stopping;

    /// <summary>Binds the ports and starts serving.</summary>
    /// <exception cref="ServerStartException">A port is taken or the bind address is not this machine's.</exception>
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
        var endpoint = new ServerEndpoint(name, role, _settings, _clock, _logger, _gate, _refusals);
        _endpoints.Add(endpoint);
        endpoint.Start(port);
        return endpoint;
    }

    private static System.Net.IPEndPoint ParseAddress(string hostAndPort)
    {
        var colon = hostAndPort.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(hostAndPort.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port))
        {
            throw new ServerStartException($"The master to register with must be given as host:port, not \"{hostAndPort}\".");
        }

        var host = hostAndPort[..colon];
        if (System.Net.IPAddress.TryParse(host, out var parsed))
        {
            return new System.Net.IPEndPoint(parsed, port);
        }

        try
        {
            var address = System.Net.Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                ?? throw new ServerStartException($"The master's host \"{host}\" has no IPv4 address.");
            return new System.Net.IPEndPoint(address, port);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            throw new ServerStartException($"The master's host \"{host}\" does not resolve: {e.Message}", e);
        }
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
                Guarded("polling", endpoint.Poll);
            }

            if (_link is { } link)
            {
                Guarded("the master link", link.Poll);
            }

            var worked = false;
            while (_work.TryDequeue(out var work))
            {
                Guarded("an answer of a web service or of Redis", work);
                worked = true;
            }

            if (worked)
            {
                foreach (var endpoint in _endpoints)
                {
                    Guarded("sending", endpoint.Flush);
                }
            }

            var now = _clock.NowMs;
            if (now >= nextTick)
            {
                nextTick = now + TickIntervalMs;
                foreach (var role in _roles)
                {
                    Guarded("a tick", () => role.Tick(now));
                }

                if (_publisher is { } publisher)
                {
                    Guarded("publishing rooms", () => publisher.Tick(now));
                }
            }

            _wake.Wait(1);
            _wake.Reset();
        }
    }

#pragma warning disable CA1031 // the thread that serves every room must outlive any one fault
    private void Guarded(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            LogFault(e, what);
        }
    }
#pragma warning restore CA1031

    [LoggerMessage(Level = LogLevel.Error, Message = "Room server: {What} failed; serving on")]
    private partial void LogFault(Exception exception, string what);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room server listening: name server on {Name}, master on {Master}, game server on {Game}")]
    private partial void LogStarted(int name, int master, int game);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room server stopped")]
    private partial void LogStopped();
}
