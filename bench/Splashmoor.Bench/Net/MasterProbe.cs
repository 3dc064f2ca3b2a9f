using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Bench.Net;

/// <summary>A bare client of the master that counts the answers it gets, for load without the client's own costs.</summary>
internal sealed class MasterProbe : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _manager;

    public MasterProbe(int masterPort, string appId)
    {
        _manager = new LiteNetManager(this) { IPv6Enabled = false, AutoRecycle = true };
        _manager.Start();
        Peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, masterPort), Wire.Serialize(new Hello { AppId = appId, GameVersion = "1" }));
    }

    public LiteNetPeer Peer { get; }

    public int Redirects { get; private set; }

    public bool Authenticated { get; private set; }

    public void Poll() => _manager.PollEvents();

    public void Send(Message message) => Peer.Send(Wire.Serialize(message), DeliveryMethod.ReliableOrdered);

    public void Flush() => _manager.TriggerUpdate();

    public void Dispose() => _manager.Stop();

    // The master speaks first, once it can find the connection.
    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        Wire.TryDeserialize(reader.GetRemainingBytesMemory(), out var message);
        switch (message)
        {
            case Welcome: Send(new AuthenticateRequest { AuthType = 255 }); break;
            case AuthenticateResponse: Authenticated = true; break;
            case GameServerRedirect: Redirects++; break;
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) { }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
}
