/*
 * Builds the server roles from the settings and owns their lifetime. The constructor creates
 * roles, loops and directories without listening yet; Start binds the ports, tells each worker its
 * public address and only then starts the loops; Stop ends the loops before it disposes what they
 * use. Name server, master, links and Redis work belong to the control loop, and worker threads
 * reach them through Post. A server runs once: after Stop, Start throws.
 */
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
/// The room service in one process: a name server and a master on one thread, and game server workers, each on a
/// thread and port of its own with the rooms it was given for life. Start it alone (the server program) or inside
/// the game.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly ServerSettings _settings;
    private readonly ILogger _logger;
    private readonly ServerClock _clock = new();
    /// <summary>
    /// Holds the endpoints of control roles and workers alike, so that CloseEndpoints can release
    /// them all; Start sorts out which loop serves which.
    /// </summary>
    private readonly List<ServerEndpoint> _endpoints = [];
    private readonly MasterServer? _master;
    private readonly MasterState? _state;
    private readonly HttpClient? _http;
    private readonly NameServer? _name;
    private readonly RedisStore? _redis;
    private readonly List<IServerRole> _controlRoles = [];
    private readonly List<GameServerWorker> _workers = [];
    /// <summary>
    /// Of links, publishers and registrations, at most one list is filled, with one entry per
    /// worker in the same order, so that index i means the same worker in each.
    /// </summary>
    private readonly List<MasterLink> _links = [];
    private readonly List<RedisRoomPublisher> _publishers = [];
    private readonly List<LocalRegistration> _registrations = [];
    private readonly ConnectionGate _gate;
    private readonly RefusalLog _refusals = new();
    /// <summary>
    /// Counts the region answers given so far; Regions uses it to pick the next master.
    /// </summary>
    private int _handedOut;
    private ServerEndpoint? _nameEndpoint;
    private ServerEndpoint? _masterEndpoint;
    private readonly ServerLoop _control;
    private bool _started;
    /// <summary>
    /// Set once by Stop and not reset. It is volatile because IsRunning may be read on a thread
    /// other than the one that stops the server.
    /// </summary>
    private volatile bool _stopping;

    public RoomServer(ServerSettings settings, ILoggerFactory? loggerFactory = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Checked before anything is created, so a refused combination of roles leaves nothing to
        // dispose.
        if (ServerSettingsValidator.RolesProblem(settings) is { } problem)
        {
            throw new ArgumentException(problem, nameof(settings));
        }

        _settings = settings;
        loggerFactory ??= NullLoggerFactory.Instance;
        _logger = loggerFactory.CreateLogger("Splashmoor.Server");
        var signer = new TokenSigner(settings.Secret);
        _gate = new ConnectionGate(settings);
        _control = new ServerLoop("Splashmoor room server", _clock, _logger, poll: PollControl);
        // The client exists only if the webhook or web RPC is configured; otherwise the web RPC
        // callers are given null.
        if (!string.IsNullOrEmpty(settings.AuthenticationWebhook) || !string.IsNullOrEmpty(settings.WebRpcBaseAddress))
        {
            _http = new HttpClient();
        }

        var webhook = string.IsNullOrEmpty(settings.AuthenticationWebhook)
            ? null
            : new AuthenticationWebhook(_http!, new AuthenticationWebhookOptions { Address = new Uri(settings.AuthenticationWebhook) }, loggerFactory.CreateLogger<AuthenticationWebhook>());
        var webBase = string.IsNullOrEmpty(settings.WebRpcBaseAddress) ? null : new Uri(settings.WebRpcBaseAddress);
        var authenticator = new Authenticator(settings, signer, webhook, Post);
        // Registering with a master elsewhere overrides the configured roles: the process then
        // plays game servers only.
        var roles = string.IsNullOrEmpty(settings.RegisterWithMaster) ? settings.Roles : ServerRoles.GameServer;
        if (!string.IsNullOrEmpty(settings.Redis))
        {
            _redis = RedisStore.Connect(settings, Post, _logger);
        }

        if (roles.HasFlag(ServerRoles.Master))
        {
            // The address is a callback because the master's port is unknown until BindPorts has
            // run; until then it yields null.
            _state = CreateMasterState(() => _masterEndpoint is null ? null : new MasterAddress(settings.PublicHost, MasterPort));
            _master = new MasterServer(settings, signer, _clock, authenticator, new WebRpcCaller(_http, webBase, settings.AppId, Post), _state);
            _controlRoles.Add(_master);
        }

        if (roles.HasFlag(ServerRoles.NameServer))
        {
            _name = new NameServer(authenticator, Regions);
            _controlRoles.Add(_name);
        }

        if (!roles.HasFlag(ServerRoles.GameServer))
        {
            return;
        }

        // Zero or a negative setting means one worker per processor.
        var count = settings.GameServerWorkers > 0 ? settings.GameServerWorkers : Environment.ProcessorCount;
        for (var i = 0; i < count; i++)
        {
            IRoomDirectory directory;
            // Chooses how a worker's rooms become known: over a link to a remote master, through
            // Redis when this process has no master, or directly to the master here. The Redis
            // case takes the store as configured.
            if (!string.IsNullOrEmpty(settings.RegisterWithMaster))
            {
                var link = new MasterLink(ParseAddress(settings.RegisterWithMaster), settings, signer, _clock, _logger);
                _links.Add(link);
                directory = link;
            }
            else if (_master is null)
            {
                var publisher = new RedisRoomPublisher(_redis!, settings);
                _publishers.Add(publisher);
                directory = publisher;
            }
            else
            {
                var registration = new LocalRegistration(_master);
                _registrations.Add(registration);
                directory = registration;
            }

            // A worker's rooms are listed on the control thread, where the master, the links and Redis live.
            var loop = new ServerLoop($"Splashmoor game server {i}", _clock, _logger, new SendPacing(settings.SendIntervalMs, settings.SendIntervalFromDatagramsPerSecond));
            // Two different Post methods are used on purpose: directory calls go to the control
            // thread, while web RPC work is posted to the worker's own loop, where its rooms run.
            var game = new GameServer(settings, signer, _clock, new PostedDirectory(directory, Post), new WebRpcCaller(_http, webBase, settings.AppId, loop.Post), _logger);
            _workers.Add(new GameServerWorker { Game = game, Loop = loop });
        }
    }

    /// <summary>
    /// Without Redis the index, presence and stats live in this process's memory. With it they are
    /// built on the shared store, and the stats are given the presence refresh to call.
    /// </summary>
    private MasterState CreateMasterState(Func<MasterAddress?> self)
    {
        if (_redis is null)
        {
            return MasterState.InMemory(_settings, _clock, self);
        }

        var presence = new RedisPresence(_redis);
        return new MasterState(new RedisRoomIndex(_redis, _settings), presence, new RedisMasterStats(_redis, _settings, self, presence.Refresh));
    }

    /// <summary>Whether this process's game server workers are all registered with the master of another process.</summary>
    public bool IsRegisteredWithMaster => _links.Count > 0 && _links.All(l => l.IsRegistered);

    /// <summary>Game servers that this process's master knows alive.</summary>
    internal int KnownGameServers => _state?.Index.GameServers.Count ?? 0;

    /// <summary>Masters of the region that this process's master knows alive.</summary>
    internal int KnownMasters => _state?.Stats.Masters.Count ?? 0;

    public int NameServerPort => _nameEndpoint?.Port ?? 0;

    /// <summary>
    /// Zero before the port is bound, again after the endpoints are closed, and where this process
    /// plays no master.
    /// </summary>
    public int MasterPort => _masterEndpoint?.Port ?? 0;

    /// <summary>The first game server worker's port; the others listen on ports of their own.</summary>
    public int GameServerPort => _workers.Count > 0 ? _workers[0].Endpoint?.Port ?? 0 : 0;

    /// <summary>The first game server worker, where a test may reach into a room's tick.</summary>
    internal GameServer Game => _workers.Count > 0 ? _workers[0].Game! : throw new InvalidOperationException("This process plays no game server.");

    public bool IsRunning => _started && !_stopping;

    /// <summary>Binds the ports and starts serving.</summary>
    /// <exception cref="ServerStartException">A port is taken or the bind address is not this machine's.</exception>
    public void Start()
    {
        if (_started)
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

        _started = true;
        // The control loop gets the endpoints that belong to no worker; without this filter two
        // threads would serve a worker's endpoint.
        _control.Start([.. _endpoints.Where(e => _workers.All(w => w.Endpoint != e))], _controlRoles);
        foreach (var worker in _workers)
        {
            worker.Loop.Start([worker.Endpoint!], [worker.Game]);
        }

        LogStarted(NameServerPort, MasterPort, GameServerPort, _workers.Count);
    }

    /// <summary>
    /// Runs before the loops start, so that roles have their addresses by the time messages are
    /// handled.
    /// </summary>
    private void BindPorts()
    {
        if (_name is not null)
        {
            _nameEndpoint = Listen("name server", _name, _settings.NameServerPort);
            if (_settings.NameServerAlternativePort != 0)
            {
                // Served by the same role, but not kept in a field, because NameServerPort reports
                // the main port only.
                Listen("name server (alternative port)", _name, _settings.NameServerAlternativePort);
            }
        }

        if (_master is not null)
        {
            _masterEndpoint = Listen("master", _master, _settings.MasterPort);
        }

        for (var i = 0; i < _workers.Count; i++)
        {
            var worker = _workers[i];
            // The first worker has a setting of its own and the others count up from the base:
            // with a base of 6000, worker 1 gets 6000 and worker 2 gets 6001. A base of 0 passes
            // port 0 for each of them.
            var port = i == 0 ? _settings.GameServerPort : _settings.GameServerWorkerPortBase == 0 ? 0 : _settings.GameServerWorkerPortBase + i - 1;
            worker.Endpoint = Listen(i == 0 ? "game server" : $"game server {i}", worker.Game!, port);
            // Takes the port from the bound endpoint and not from the settings, since the two
            // differ when port 0 was asked for.
            var address = worker.Game!.Address = new GameServerAddress(_settings.PublicHost, worker.Endpoint.Port);
            if (_links.Count > 0)
            {
                _links[i].Address = address;
            }
            else if (_publishers.Count > 0)
            {
                _publishers[i].Address = address;
            }
            else
            {
                _registrations[i].Register(address);
            }
        }
    }

    /// <summary>
    /// Clears the references as well, so that the port properties return to 0 and a second call
    /// finds nothing to dispose.
    /// </summary>
    private void CloseEndpoints()
    {
        foreach (var endpoint in _endpoints)
        {
            endpoint.Dispose();
        }

        _endpoints.Clear();
        _nameEndpoint = _masterEndpoint = null;
        _workers.ForEach(w => w.Endpoint = null);
    }

    /// <summary>Disconnects every client and stops; safe to call more than once.</summary>
    public void Stop()
    {
        if (!_started || _stopping)
        {
            return;
        }

        _stopping = true;
        // Workers stop first because they post directory work to the control loop, which must
        // still be running to take it.
        foreach (var worker in _workers)
        {
            worker.Loop.Stop();
        }

        _control.Stop();
        CloseEndpoints();
        // Disposed only after both kinds of loop have stopped. Redis comes last because publishers
        // and shared state are built on it.
        _master?.Dispose();
        _publishers.ForEach(p => p.Dispose());
        _state?.Dispose();
        _links.ForEach(l => l.Dispose());
        _redis?.Dispose();
        LogStopped();
    }

    public void Dispose()
    {
        Stop();
        // Stop does nothing for a server that never started, yet the constructor may already have
        // created the state and connected to Redis, so they are released here.
        if (!_started)
        {
            _state?.Dispose();
            _redis?.Dispose();
        }

        _workers.ForEach(w => w.Loop.Dispose());
        _control.Dispose();
        _http?.Dispose();
    }

    /// <summary>Runs work on the control thread (name server, master, links and Redis), as their answers must.</summary>
    internal void Post(Action work) => _control.Post(work);

    /// <summary>The control thread's own work each round, besides its endpoints.</summary>
    private void PollControl(long nowMs)
    {
        // Links and publishers have no endpoint in this process's list, so this poll is what moves
        // them forward.
        foreach (var link in _links)
        {
            link.Poll();
        }

        foreach (var publisher in _publishers)
        {
            publisher.Tick(nowMs);
        }
    }

    /// <summary>
    /// The endpoint joins the list before it starts, so that one whose bind fails is still disposed
    /// by CloseEndpoints. The gate and the refusal log are shared, so they span the endpoints of
    /// the whole process.
    /// </summary>
    private ServerEndpoint Listen(string name, IServerRole role, int port)
    {
        var endpoint = new ServerEndpoint(name, role, _settings, _clock, _logger, _gate, _refusals);
        _endpoints.Add(endpoint);
        endpoint.Start(port);
        return endpoint;
    }

    /// <summary>
    /// Called from the constructor, so a malformed or unresolvable address fails there and not in
    /// Start. A literal IP address is used as it is, while a host name is looked up, which blocks,
    /// and yields its first IPv4 address.
    /// </summary>
    private static System.Net.IPEndPoint ParseAddress(string hostAndPort)
    {
        if (!GameServerAddress.TryParse(hostAndPort, out var master))
        {
            throw new ServerStartException($"The master to register with must be given as host:port, not \"{hostAndPort}\".");
        }

        var (host, port) = master!;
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
        // With 3 masters, successive clients get indexes 0, 1, 2, 0. The cast to uint keeps the
        // index from going negative once the counter overflows. While no master is known, this
        // process's own address is given.
        var master = masters.Count == 0 ? new MasterAddress(_settings.PublicHost, MasterPort) : masters[(int)((uint)_handedOut++ % (uint)masters.Count)];
        // This region comes first because the name server falls back to the first entry. Other
        // regions with the same code are dropped, so a client does not see this region twice.
        return
        [
            new RegionData { Code = _settings.Region, Host = master.Host, Port = master.Port },
            .. _settings.OtherRegions.Where(r => r.Code != _settings.Region).Select(r => new RegionData { Code = r.Code, Host = r.Host, Port = r.Port }),
        ];
    }

    /// <summary>
    /// Placeholders are matched to parameters by name, so rename them together. A port of 0 in the
    /// line means that the process does not play that role.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Room server listening: name server on {Name}, master on {Master}, game server on {Game} and {Workers} worker(s) in all")]
    private partial void LogStarted(int name, int master, int game, int workers);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room server stopped")]
    private partial void LogStopped();
}
