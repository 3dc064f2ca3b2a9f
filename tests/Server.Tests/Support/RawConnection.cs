using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Server.Tests.Support;

/// <summary>A connection spoken datagram by datagram, for what a real client never does: another token, frames it never acknowledges.</summary>
public sealed class RawConnection : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private ushort _nextSequence;

    /// <summary>Connects with the given token and waits for the accept.</summary>
    public RawConnection(int port, uint token, string appId)
    {
        Token = token;
        _server = new IPEndPoint(IPAddress.Loopback, port);
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _socket.ReceiveTimeout = 5000;
        var connect = new byte[Link.MaxDatagram];
        _socket.SendTo(connect.AsSpan(0, Handshake.WriteConnect(connect, token, Wire.Serialize(new Hello { AppId = appId, GameVersion = "1" }))), _server);
        Assert.Equal(PacketKind.Accept, Next(out _, out _));
    }

    public uint Token { get; }

    /// <summary>A datagram of one kind with the given token and body.</summary>
    public void Send(PacketKind kind, uint token, ReadOnlySpan<byte> body = default)
    {
        var datagram = new byte[Handshake.TokenHeaderBytes + body.Length];
        _socket.SendTo(datagram.AsSpan(0, Handshake.WriteWithToken(datagram, kind, token, body)), _server);
    }

    /// <summary>Whole messages as reliable frames in order, several a datagram; what the server sends back is never acknowledged.</summary>
    public void SendReliable(byte[] message, int count, int perDatagram)
    {
        for (var sent = 0; sent < count; sent += perDatagram)
        {
            var datagram = new List<byte>(new byte[Handshake.TokenHeaderBytes]);
            Handshake.WriteWithToken(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(datagram), PacketKind.Data, Token, default);
            for (var i = 0; i < perDatagram && sent + i < count; i++)
            {
                var header = new byte[5];
                header[0] = 2;
                BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(1), _nextSequence++);
                BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(3), (ushort)message.Length);
                datagram.AddRange(header);
                datagram.AddRange(message);
            }

            _socket.SendTo(datagram.ToArray(), _server);
        }
    }

    /// <summary>The next datagram that is not data: the kind, its token and its body.</summary>
    public PacketKind NextNotData(out uint token, out byte[] body)
    {
        PacketKind kind;
        while ((kind = Next(out token, out body)) == PacketKind.Data)
        {
        }

        return kind;
    }

    public void Dispose() => _socket.Dispose();

    private PacketKind Next(out uint token, out byte[] body)
    {
        var buffer = new byte[2048];
        var length = _socket.Receive(buffer);
        token = length >= Handshake.TokenHeaderBytes ? BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(1)) : 0;
        body = buffer[Math.Min(length, Handshake.TokenHeaderBytes)..length];
        return (PacketKind)buffer[0];
    }
}
