using System.Net;
using LiteNetLib;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Bench.Net;

/// <summary>A bare client of the master that counts the answers it gets, for load without the client's own costs.</summary>
internal sealed class MasterProbe : IDisposable
{
    private readonly LiteNetManager _manager;

    public MasterProbe(int masterPort, string appId)
    {
        var listener = new EventBasedLiteNetListener();
        listener.NetworkReceiveEvent += (_, reader, _) => OnReceive(reader);
        listener.ConnectionRequestEvent += request => request.RejectForce();
        _manager = new LiteNetManager(listener) { IPv6Enabled = false, AutoRecycle = true };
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

    private void OnReceive(NetPacketReader reader)
    {
        Wire.TryDeserialize(reader.GetRemainingBytesMemory(), out var message);
        switch (message)
        {
            // The master speaks first, once it can find the connection.
            case Welcome: Send(new AuthenticateRequest { AuthType = 255 }); break;
            case AuthenticateResponse: Authenticated = true; break;
            case GameServerRedirect: Redirects++; break;
        }
    }
}
