using System.Buffers.Binary;

namespace Splashmoor.Protocol.Transport;

/// <summary>Layouts of the datagrams outside the data stream.</summary>
public static class Handshake
{
    /// <summary>Marks a connection attempt of this protocol and its version.</summary>
    public const uint ProtocolMark = 0x53504C31;

    public const int ConnectHeaderBytes = 9;

    /// <summary>A hello may fill the rest of one datagram.</summary>
    public const int MaxHelloBytes = Link.MaxDatagram - ConnectHeaderBytes;

    public static int WriteConnect(Span<byte> buffer, uint token, ReadOnlySpan<byte> hello)
    {
        buffer[0] = (byte)PacketKind.Connect;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[1..], ProtocolMark);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[5..], token);
        hello.CopyTo(buffer[ConnectHeaderBytes..]);
        return ConnectHeaderBytes + hello.Length;
    }

    public static bool TryReadConnect(ReadOnlySpan<byte> datagram, out uint token, out ReadOnlySpan<byte> hello)
    {
        token = 0;
        hello = default;
        if (datagram.Length < ConnectHeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(datagram[1..]) != ProtocolMark)
        {
            return false;
        }

        token = BinaryPrimitives.ReadUInt32LittleEndian(datagram[5..]);
        hello = datagram[ConnectHeaderBytes..];
        return true;
    }

    /// <summary>
    /// The kind and the connection's token, which every datagram of a connection but its connect and unconnected
    /// pings starts with: the token is the client's own, so one who only knows an address cannot speak for it.
    /// </summary>
    public const int TokenHeaderBytes = 5;

    /// <summary>An accept or reject (with its notice), data, a ping or pong, a disconnect (with its notice): the kind, the connection's token, the body.</summary>
    public static int WriteWithToken(Span<byte> buffer, PacketKind kind, uint token, ReadOnlySpan<byte> body)
    {
        buffer[0] = (byte)kind;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[1..], token);
        var length = Math.Min(body.Length, Link.MaxDatagram - TokenHeaderBytes);
        body[..length].CopyTo(buffer[TokenHeaderBytes..]);
        return TokenHeaderBytes + length;
    }

    /// <summary>The token and body of a datagram written by <see cref="WriteWithToken"/>; false when it is too short to hold one.</summary>
    public static bool TryReadToken(ReadOnlySpan<byte> datagram, out uint token, out ReadOnlySpan<byte> body)
    {
        if (datagram.Length < TokenHeaderBytes)
        {
            token = 0;
            body = default;
            return false;
        }

        token = BinaryPrimitives.ReadUInt32LittleEndian(datagram[1..]);
        body = datagram[TokenHeaderBytes..];
        return true;
    }

    public static int WriteWithBody(Span<byte> buffer, PacketKind kind, ReadOnlySpan<byte> body)
    {
        buffer[0] = (byte)kind;
        var length = Math.Min(body.Length, Link.MaxDatagram - 1);
        body[..length].CopyTo(buffer[1..]);
        return 1 + length;
    }
}
