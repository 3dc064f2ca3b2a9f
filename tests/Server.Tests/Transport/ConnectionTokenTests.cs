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
        using var raw = new RawConnection(server.Server.MasterPort, Token, server.Settings.AppId);
        var sentAt = BitConverter.GetBytes(42L);

        raw.Send(PacketKind.Disconnect, Token ^ 0x10);
        raw.Send(PacketKind.Ping, Token ^ 0x10, sentAt);
        raw.Send(PacketKind.Ping, Token, sentAt);

        // The spoofed ping goes unanswered and the spoofed disconnect changed nothing: the one answer is the pong to the real ping.
        Assert.Equal((PacketKind.Pong, Token), (raw.NextNotData(out var token, out _), token));

        raw.Send(PacketKind.Disconnect, Token);
        raw.Send(PacketKind.Ping, Token, sentAt);
        Assert.Equal((PacketKind.Disconnect, Token), (raw.NextNotData(out token, out _), token));
    }
}
