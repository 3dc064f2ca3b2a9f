/*
 * Checks that a client whose server stops answering disconnects with ServerTimeout as the cause.
 * SilentServer does just enough of the protocol on a loopback socket to get one client connected:
 * it accepts the handshake and queues a Welcome. It has no thread of its own, so the test polls it
 * inside the Steps.Until condition until OnConnected is recorded, then silences it and waits for
 * Disconnected.
 */
using System.Net;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Net.Tests.Connection;

public sealed class ServerTimeoutTests
{
    /// <summary>A server that accepts a connection and then falls silent, as a crashed or cut-off one does.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly DatagramSocket _socket = DatagramSocket.Bind(IPAddress.Loopback, 0);
        private readonly DatagramBatch _received = new(8);
        private readonly BatchSender _sender;
        /// <summary>
        /// Replaced when a client connects. Starting with an unused link lets Poll and Dispose
        /// release it without a null check.
        /// </summary>
        private Link _link = new();

        public SilentServer()
        {
            _sender = new BatchSender(_socket, 8);
        }

        public int Port => _socket.LocalPort;

        public bool HasClient { get; private set; }

        public bool IsSilent { get; private set; }

        public void Poll()
        {
            while (!IsSilent && _socket.Receive(_received) > 0)
            {
                for (var i = 0; i < _received.Count; i++)
                {
                    // Only the first connect is taken; a repeated one would otherwise replace the
                    // link and its state.
                    if (!HasClient && Handshake.TryReadConnect(_received.Datagram(i), out var token, out _))
                    {
                        HasClient = true;
                        _link.Dispose();
                        _link = new Link { Token = token };
                        _sender.Write(_received.Addresses[i], PacketKind.Accept, token, default);
                        _link.QueueReliable(Wire.Serialize(new Welcome()));
                        _link.Flush(Environment.TickCount64, _sender);
                        _sender.Send();
                    }
                }
            }
        }

        public void FallSilent() => IsSilent = true;

        public void Dispose()
        {
            _link.Dispose();
            _sender.Dispose();
            _received.Dispose();
            _socket.Dispose();
        }
    }

    [Fact]
    public void Server_FallsSilent_TheClientDisconnectsWithServerTimeout()
    {
        using var server = new SilentServer();
        using var peer = new Peer(new NetSettings { DisconnectTimeoutMs = 1000 });
        Assert.True(peer.Client.ConnectToMaster("127.0.0.1", server.Port, "splashmoor"));
        Steps.Until(() =>
        {
            server.Poll();
            return peer.Recorder.Has("OnConnected");
        }, peer);

        // The socket stays open and no Disconnect packet is sent, so the client has only the lack
        // of traffic to go by, for the 1000 ms set above.
        server.FallSilent();

        Steps.Until(() => peer.Client.State == ClientState.Disconnected, peer);
        Assert.Equal($"OnDisconnected:{DisconnectCause.ServerTimeout}", peer.Recorder.Calls[^1]);
    }
}
