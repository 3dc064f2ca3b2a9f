/*
 * Checks that a failed start leaves the name server port free, by starting a second server on it.
 */
using System.Net;
using System.Net.Sockets;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Hosting;

public sealed class ServerStartTests
{
    [Fact]
    public void Start_WithTheMasterPortTaken_ThrowsAndFreesTheNameServerPort()
    {
        // Port 0 lets the system pick a port, which this socket holds until the test ends.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        var takenPort = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        var namePort = FreePorts.Udp();
        using var failed = new RoomServer(new ServerSettings { NameServerPort = namePort, MasterPort = takenPort, GameServerPort = 0, Secret = "test secret" });

        Assert.Throws<ServerStartException>(failed.Start);

        // The failed server is not disposed yet, so its port must already be free.
        using var next = new RoomServer(new ServerSettings { NameServerPort = namePort, MasterPort = 0, GameServerPort = 0, Secret = "test secret" });
        next.Start();
        Assert.Equal(namePort, next.NameServerPort);
    }
}
