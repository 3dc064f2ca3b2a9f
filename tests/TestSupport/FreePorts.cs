using System.Net;
using System.Net.Sockets;

namespace Splashmoor.TestSupport;

/// <summary>Ports that nothing listens on at the moment of asking.</summary>
public static class FreePorts
{
    public static int Tcp()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static int Udp()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
