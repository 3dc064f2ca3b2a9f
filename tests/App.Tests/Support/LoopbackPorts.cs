using System.Net;
using System.Net.Sockets;

namespace Splashmoor.App.Tests.Support;

/// <summary>UDP ports on loopback that nothing listens on at the moment of asking.</summary>
internal static class LoopbackPorts
{
    /// <summary>As many different ports as asked for: each is held until all are found, so none comes twice.</summary>
    public static int[] Udp(int count)
    {
        var sockets = Enumerable.Range(0, count).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        var ports = sockets.Select(s => ((IPEndPoint)s.Client.LocalEndPoint!).Port).ToArray();
        sockets.ForEach(s => s.Dispose());
        return ports;
    }
}
