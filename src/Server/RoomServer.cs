using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Authentication;
using Splashmoor.Server.Roles;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Security;
using Splashmoor.Server.Web;
using Splashmoor.Server.Transport;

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
    private readonly List<ServerEndpoint> _endpoints = [];
    private readonly MasterServer _master;
    private readonly HttpClient? _http;
    private readonly NameServer _name;
    private readonly List<GameServerWorker> _workers = [];
    private readonly List<MasterLink> _links = [];
    private ServerEndpoint? _nameEndpoint;
    private ServerEndpoint? _masterEndpoint;
    private ServerLoop? _control;
    private bool _started;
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
        var webBase = string.IsNullOrEmpty(settings.WebRpcBaseAddress) ? null : new Uri(settings.WebRpcBaseAddress);
        var authenticator = new Authenticator(settings, signer, webhook, Post);
        _master = new MasterServer(settings, signer, _clock, authenticator, new WebRpcCaller(_http, webBase, settings.AppId, Post));
        _name = new NameServer(authenticator, Regions);
        var count = settings.GameServerWorkers > 0 ? settings.GameServerWorkers : Environment.ProcessorCount;
        for (var i = 0; i < count; i++)
        {
            var worker = new GameServerWorker();
            IRoomDirectory directory = _master;
            if (!string.IsNullOrEmpty(settings.RegisterWithMaster))
            {
                var link = new MasterLink(ParseAddress(settings.RegisterWithMaster), settings, signer, _clock, _logger);
                _links.Add(link);
                directory = link;
            }

            // A worker's rooms are listed on the control thread, where the master and the links live.
            worker.Game = new GameServer(settings, signer, _clock, new PostedDirectory(directory, Post), new WebRpcCaller(_http, webBase, settings.AppId, worker.Post));
            _workers.Add(worker);
        }
    }

    /// <summary>Whether this process's game server workers are all registered with the master of another process.</summary>
    public bool IsRegisteredWithMaster => _links.Count > 0 && _links.All(l => l.IsRegistered);

    public int NameServerPort => _nameEndpoint?.Port ?? 0;

    public int MasterPort => _masterEndpoint?.Port ?? 0;

    /// <summary>The first game server worker's port; the others listen on ports of their own.</summary>
    public int GameServerPort => _workers[0].Endpoint?.Port ?? 0;

    public bool IsRunning => _started && !_stopping;

    /// <summary>Binds the ports and starts serving; throws when a port is taken.</summary>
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
        var control = new List<ServerEndpoint>();
        control.AddRange(_endpoints.Where(e => _workers.All(w => w.Endpoint != e)));
        _control = new ServerLoop("Splashmoor room server", control, _links.Count > 0 ? [] : [_name, _master], _clock, poll: _links.Count > 0 ? PollLinks : null);
        _control.Start();
        for (var i = 0; i < _workers.Count; i++)
        {
            var worker = _workers[i];
            worker.Loop = new ServerLoop($"Splashmoor game server {i}", [worker.Endpoint!], [worker.Game!], _clock, _settings.SendIntervalMs);
            worker.Loop.Start();
        }

        LogStarted(NameServerPort, MasterPort, GameServerPort, _workers.Count);
    }

    private void BindPorts()
    {
        if (_links.Count == 0)
        {
            _nameEndpoint = Listen("name server", _name, _settings.NameServerPort);
            if (_settings.NameServerAlternativePort != 0)
            {
                Listen("name server (alternative port)", _name, _settings.NameServerAlternativePort);
            }

            _masterEndpoint = Listen("master", _master, _settings.MasterPort);
        }

        for (var i = 0; i < _workers.Count; i++)
        {
            var worker = _workers[i];
            var port = i == 0 ? _settings.GameServerPort : _settings.GameServerWorkerPortBase == 0 ? 0 : _settings.GameServerWorkerPortBase + i - 1;
            worker.Endpoint = Listen(i == 0 ? "game server" : $"game server {i}", worker.Game!, port);
            worker.Game!.Address = new GameServerAddress(_settings.PublicHost, worker.Endpoint.Port);
            if (_links.Count == 0)
            {
                _master.Register(worker.Game.Address);
            }
            else
            {
                _links[i].Address = worker.Game.Address;
            }
        }
    }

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
        foreach (var worker in _workers)
        {
            worker.Loop?.Dispose();
        }

        _control?.Dispose();
        CloseEndpoints();
        _links.ForEach(l => l.Dispose());
        LogStopped();
    }

    public void Dispose()
    {
        Stop();
        _http?.Dispose();
    }

    /// <summary>Runs work on the control thread (name server and master), as the webhook's answers must.</summary>
    internal void Post(Action work)
    {
        if (_control is null)
        {
            work();
        }
        else
        {
            _control.Post(work);
        }
    }

    private void PollLinks()
    {
        foreach (var link in _links)
        {
            link.Poll();
        }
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

    private RegionData[] Regions() =>
    [
        new RegionData { Code = _settings.Region, Host = _settings.PublicHost, Port = MasterPort },
        .. _settings.OtherRegions.Where(r => r.Code != _settings.Region).Select(r => new RegionData { Code = r.Code, Host = r.Host, Port = r.Port }),
    ];

    [LoggerMessage(Level = LogLevel.Information, Message = "Room server listening: name server on {Name}, master on {Master}, game server on {Game} and {Workers} worker(s) in all")]
    private partial void LogStarted(int name, int master, int game, int workers);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room server stopped")]
    private partial void LogStopped();
}
