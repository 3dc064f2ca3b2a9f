using Splashmoor.Server;

namespace Splashmoor.Net.Tests.Support;

/// <summary>A real room server on loopback with ports of the system's choosing.</summary>
public sealed class TestServer : IDisposable
{
    public TestServer(Action<ServerSettings>? configure = null)
    {
        // Several game server workers on every machine, as on any with cores to spare: rooms land on different ones.
        Settings = new ServerSettings { NameServerPort = 0, MasterPort = 0, GameServerPort = 0, GameServerWorkers = 3, Secret = "test secret", StatisticsIntervalMs = 100 };
        configure?.Invoke(Settings);
        Server = new RoomServer(Settings);
        Server.Start();
    }

    public ServerSettings Settings { get; }

    public RoomServer Server { get; }

    public NetSettings ClientSettings(string? region = "local") => new()
    {
        AppId = Settings.AppId,
        NameServerPort = Server.NameServerPort,
        MasterPort = Server.MasterPort,
        FixedRegion = region,
    };

    public void Dispose() => Server.Dispose();
}
