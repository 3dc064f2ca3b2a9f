using System.Net;
using System.Net.Sockets;

namespace Splashmoor.Server.Scale.Tests.Support;

/// <summary>A TCP port on loopback that nothing listens on right now, for a Redis of the test's own.</summary>
internal static class FreePort
{
    public static int Take()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
