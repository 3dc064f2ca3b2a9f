/*
 * Packs an IPv4 address and port into the low 48 bits of a long and unpacks them again, so equal
 * endpoints give equal keys. The numeric forms hold host-order values.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Splashmoor.Protocol.Transport;

/// <summary>An IPv4 address and port in one number, the key a server finds a connection by.</summary>
public static class PeerAddress
{
    public static long Of(IPEndPoint endPoint)
    {
        if (endPoint.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException("Only IPv4 addresses are served.", nameof(endPoint));
        }

        Span<byte> bytes = stackalloc byte[4];
        endPoint.Address.TryWriteBytes(bytes, out _);
        return Of(BinaryPrimitives.ReadUInt32BigEndian(bytes), (ushort)endPoint.Port);
    }

    public static long Of(uint address, ushort port) => ((long)address << 16) | port;

    public static uint AddressOf(long key) => (uint)(key >> 16);

    public static ushort PortOf(long key) => (ushort)key;

    public static IPEndPoint ToEndPoint(long key)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, AddressOf(key));
        return new IPEndPoint(new IPAddress(bytes), PortOf(key));
    }
}
