using Microsoft.Extensions.Logging;
using Splashmoor.App.Settings;
using Splashmoor.Game.Craft;
using Splashmoor.Net;
using Splashmoor.Server;

namespace Splashmoor.App.Online;

/// <summary>
/// Points the game's clients at the room server. With no server address set (or Embedded on) it hosts one on
/// loopback, on the "Server" section's ports, the first time someone goes online; when those ports are already taken,
/// another game on this machine hosts, and this one joins it there.
/// </summary>
internal sealed class OnlineHost : IOnlineHost, IDisposable
{
    private readonly AppSettings _settings;
    private readonly ILoggerFactory _loggerFactory;
    private RoomServer? _server;
    private bool _tried;

    public OnlineHost(AppSettings settings, ILoggerFactory loggerFactory)
    {
        _settings = settings;
        _loggerFactory = loggerFactory;
    }

    /// <summary>The server this game hosts; none before anyone went online, or when another game hosts.</summary>
    public RoomServer? Server => _server;

    public void Prepare(NetClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var multiplayer = _settings.Multiplayer;
        client.Settings.UseNameServer = true;
        client.Settings.AppId = _settings.Server.AppId;
        if (!multiplayer.ShouldEmbed)
        {
            client.Settings.NameServerHost = multiplayer.ServerHost;
            client.Settings.NameServerPort = multiplayer.NameServerPort;
            client.Settings.FixedRegion = multiplayer.Region;
            return;
        }

        StartOnce(client);
        client.Settings.NameServerHost = "127.0.0.1";
        client.Settings.NameServerPort = _server?.NameServerPort ?? _settings.Server.NameServerPort;
        client.Settings.FixedRegion = _settings.Server.Region;
    }

    private void StartOnce(NetClient client)
    {
        if (_tried) return;
        _tried = true;
        var server = _settings.Server;
        server.BindAddress = "127.0.0.1";
        server.PublicHost = "127.0.0.1";
        var started = new RoomServer(server, _loggerFactory);
        try
        {
            started.Start();
            _server = started;
        }
        catch (ServerStartException) when (server.NameServerPort != 0)
        {
            // The ports are taken: by another game window here, which is what a second window joins.
            started.Dispose();
            client.World.Log.Info($"Port {server.NameServerPort} is taken; joining the room server that is already there.");
        }
    }

    public void Dispose() => _server?.Dispose();
}
