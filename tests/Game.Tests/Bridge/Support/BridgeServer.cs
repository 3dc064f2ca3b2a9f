/*
 * Runs one room server for the lifetime of the object and describes it to clients, so that peers
 * reach exactly this instance.
 */
using Splashmoor.Net;
using Splashmoor.Server;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>A real room server on loopback with ports of the system's choosing.</summary>
public sealed class BridgeServer : IDisposable
{
    private readonly RoomServer _server;
    private readonly ServerSettings _settings;

    public BridgeServer()
    {
        _settings = new ServerSettings { NameServerPort = 0, MasterPort = 0, GameServerPort = 0, Secret = "bridge test secret", StatisticsIntervalMs = 100 };
        _server = new RoomServer(_settings);
        _server.Start();
    }

    /// <summary>
    /// The ports are read from the running server, since a 0 in the settings only asks for a free
    /// one.
    /// </summary>
    public NetSettings ClientSettings() => new()
    {
        AppId = _settings.AppId,
        NameServerPort = _server.NameServerPort,
        MasterPort = _server.MasterPort,
        FixedRegion = "local",
    };

    public void Dispose() => _server.Dispose();
}
