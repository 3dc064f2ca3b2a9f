using System.Net;
using LiteNetLib;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>
/// A light player's connection: the client's transport library in its manual mode, so that one thread drives
/// hundreds of them without threads of their own.
/// </summary>
internal sealed class BotLink : IDisposable
{
    private readonly LiteNetManager _manager;
    private LiteNetPeer? _peer;

    public BotLink(Action<Message> received)
    {
        var listener = new EventBasedLiteNetListener();
        listener.NetworkReceiveEvent += (peer, reader, _) =>
        {
            if (peer == _peer && Wire.TryDeserialize(reader.GetRemainingBytesMemory(), out var message))
            {
                received(message!);
            }
        };
        listener.ConnectionRequestEvent += request => request.RejectForce();
        _manager = new LiteNetManager(listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 10_000 };
        _manager.StartInManualMode(0);
    }

    public void Connect(IPEndPoint server, Hello hello)
    {
        if (_peer is not null)
        {
            _manager.DisconnectPeer(_peer);
        }

        _peer = _manager.Connect(server, Wire.Serialize(hello));
    }

    public void Send(Message message, bool reliable) =>
        _peer?.Send(Wire.Serialize(message), reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);

    /// <summary>Takes in what arrived and sends what is queued.</summary>
    public void Pump(float elapsedMs)
    {
        _manager.PollEvents();
        _manager.ManualUpdate(elapsedMs);
    }

    public void Dispose() => _manager.Stop();
}
