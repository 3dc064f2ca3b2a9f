using Microsoft.Extensions.Logging;
using Splashmoor.App.Settings;
using Splashmoor.Game.Flow;
using Splashmoor.Server;

namespace Splashmoor.App.Online;

/// <summary>
/// Where the game's riders find the room server. With no server address set (or Embedded on) it hosts one on loopback,
/// on the "Server" section's ports, when someone goes online; when those ports are taken another game on this machine
/// hosts, and this one joins it there. It tries to host again on every later connection, so when the hosting game
/// closes, the next one to reconnect takes over and the others find it on the same ports.
/// </summary>
internal sealed class OnlineHost : IOnlineHost, IDisposable
{
    private readonly AppSettings _settings;
    private readonly ILoggerFactory _loggerFactory;
    private RoomServer? _server;

    public OnlineHost(AppSettings settings, ILoggerFactory loggerFactory)
    {
        _settings = settings;
        _loggerFactory = loggerFactory;
    }

    /// <summary>The server this game hosts; none before anyone went online, or when another game hosts.</summary>
    public RoomServer? Server => _server;

    public RoomServerAddress Locate()
    {
        var multiplayer = _settings.Multiplayer;
        var appId = _settings.Server.AppId;
        if (!multiplayer.ShouldEmbed)
            return new RoomServerAddress(multiplayer.ServerHost, multiplayer.NameServerPort, multiplayer.Region, appId);
        TryHost();
        return new RoomServerAddress("127.0.0.1", _server?.NameServerPort ?? _settings.Server.NameServerPort, _settings.Server.Region, appId);
    }

    private void TryHost()
    {
        if (_server is not null) return;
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
            // The ports are taken: by another game window here, which is what this one joins.
            started.Dispose();
        }
    }

    public void Dispose() => _server?.Dispose();
}
