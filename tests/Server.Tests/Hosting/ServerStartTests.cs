using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Splashmoor.Server.Hosting;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Hosting;

public sealed class ServerStartTests
{
    [Fact]
    public void Start_WithTheMasterPortTaken_ThrowsAndFreesTheNameServerPort()
    {
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        var takenPort = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        var namePort = FreePorts.Udp();
        using var failed = new RoomServer(new ServerSettings { NameServerPort = namePort, MasterPort = takenPort, GameServerPort = 0, Secret = "test secret" });

        Assert.Throws<ServerStartException>(failed.Start);

        using var next = new RoomServer(new ServerSettings { NameServerPort = namePort, MasterPort = 0, GameServerPort = 0, Secret = "test secret" });
        next.Start();
        Assert.Equal(namePort, next.NameServerPort);
    }

    [Fact]
    public void Start_WithAPortTaken_TheUdpLibrarysOwnErrorGoesToOurLog()
    {
        var log = new CapturingLogger<LiteNetManager>();
        using var factory = LoggerFactory.Create(logging => logging.AddProvider(new OneLoggerProvider(log)));
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        using var server = new RoomServer(new ServerSettings { NameServerPort = ((IPEndPoint)taken.Client.LocalEndPoint!).Port, MasterPort = 0, GameServerPort = 0, Secret = "test secret" });
        LiteNetLogging.RouteTo(factory);
        try
        {
            Assert.Throws<ServerStartException>(server.Start);
        }
        finally
        {
            NetDebug.Logger = null;
        }

        Assert.Contains(log.Lines, line => line.StartsWith("Error:", StringComparison.Ordinal) && line.Contains("Bind", StringComparison.OrdinalIgnoreCase));
    }

    private sealed class OneLoggerProvider(ILogger logger) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => logger;

        public void Dispose()
        {
        }
    }
}
