using System.Net;
using LiteNetLib;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Tests.Connection;

public sealed class ServerTimeoutTests
{
    /// <summary>A server that accepts a connection and then falls silent, as a crashed or cut-off one does.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly LiteNetManager _manager;

        public SilentServer()
        {
            var listener = new EventBasedLiteNetListener();
            listener.ConnectionRequestEvent += request => request.Accept();
            listener.PeerConnectedEvent += peer => peer.Send(Wire.Serialize(new Welcome()), DeliveryMethod.ReliableOrdered);
            _manager = new LiteNetManager(listener) { IPv6Enabled = false };
            _manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        }

        public int Port => _manager.LocalPort;

        public bool HasClient => _manager.ConnectedPeersCount > 0;

        public void Poll() => _manager.PollEvents();

        public void FallSilent() => _manager.Stop(sendDisconnectMessages: false);

        public void Dispose() => _manager.Stop();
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
