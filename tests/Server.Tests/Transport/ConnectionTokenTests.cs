using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;
using Splashmoor.Server.Tests.Support;

namespace Splashmoor.Server.Tests.Transport;

/// <summary>A connection answers only datagrams that carry its token: knowing a client's address is not enough to speak for it.</summary>
public sealed class ConnectionTokenTests
{
    private const uint Token = 0x1234_5679;

    [Fact]
    public void DisconnectAndPing_WithAnotherToken_AreIgnored_WithTheConnectionsOwn_AreTaken()
    {
        using var server = new ServerFixture();
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.ReceiveTimeout = 5000;
        var master = new IPEndPoint(IPAddress.Loopback, server.Server.MasterPort);
        var connect = new byte[Link.MaxDatagram];
        socket.SendTo(connect.AsSpan(0, Handshake.WriteConnect(connect, Token, Wire.Serialize(new Hello { AppId = server.Settings.AppId, GameVersion = "1" }))), master);
        Assert.Equal(PacketKind.Accept, Next(socket, out _));

        Send(socket, master, PacketKind.Disconnect, Token ^ 0x10);
        Send(socket, master, PacketKind.Ping, Token ^ 0x10);
        Send(socket, master, PacketKind.Ping, Token);

        // The spoofed ping goes unanswered and the spoofed disconnect changed nothing: the one answer is the pong to the real ping.
        Assert.Equal(PacketKind.Pong, NextNotData(socket, out var token));
        Assert.Equal(Token, token);

        Send(socket, master, PacketKind.Disconnect, Token);
        Send(socket, master, PacketKind.Ping, Token);
        Assert.Equal(PacketKind.Disconnect, NextNotData(socket, out token));
        Assert.Equal(Token, token);
    }

    private static void Send(Socket socket, IPEndPoint to, PacketKind kind, uint token)
    {
        var datagram = new byte[Handshake.TokenHeaderBytes + 8];
        Handshake.WriteWithToken(datagram, kind, token, kind == PacketKind.Ping ? BitConverter.GetBytes(42L) : default);
        socket.SendTo(kind == PacketKind.Ping ? datagram : datagram.AsSpan(0, Handshake.TokenHeaderBytes), to);
    }

    // The welcome and what follows it arrive as data; the answers this test asks for come between them.
    private static PacketKind NextNotData(Socket socket, out uint token)
    {
        PacketKind kind;
        while ((kind = Next(socket, out token)) == PacketKind.Data)
        {
        }

        return kind;
    }

    private static PacketKind Next(Socket socket, out uint token)
    {
        var buffer = new byte[2048];
        var length = socket.Receive(buffer);
        token = length >= Handshake.TokenHeaderBytes ? BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(1)) : 0;
        return (PacketKind)buffer[0];
    }
}
