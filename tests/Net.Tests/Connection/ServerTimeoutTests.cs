using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Tests.Connection;

public sealed class ServerTimeoutTests
{
    /// <summary>A server that accepts a connection and then falls silent, as a crashed or cut-off one does.</summary>
    private sealed class SilentServer : ILiteNetEventListener, IDisposable
    {
        private readonly LiteNetManager _manager;

        public SilentServer()
        {
            _manager = new LiteNetManager(this) { IPv6Enabled = false };
            _manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        }

        public int Port => _manager.LocalPort;

        public bool HasClient => _manager.ConnectedPeersCount > 0;

        public void Poll() => _manager.PollEvents();

        public void FallSilent() => _manager.Stop(sendDisconnectMessages: false);

        public void Dispose() => _manager.Stop();

        void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Accept();

        void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => peer.Send(Wire.Serialize(new Welcome()), DeliveryMethod.ReliableOrdered);

        void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) { }

        void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

        void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) { }

        void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

        void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

        void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

        void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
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

        server.FallSilent();

        Steps.Until(() => peer.Client.State == ClientState.Disconnected, peer);
        Assert.Equal($"OnDisconnected:{DisconnectCause.ServerTimeout}", peer.Recorder.Calls[^1]);
    }
}
