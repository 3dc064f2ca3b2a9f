using System.Buffers;
using System.Net;
using MessagePack;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>
/// A light player's connection: the client's own connection type, which has no threads, so that one thread drives
/// hundreds of them.
/// </summary>
internal sealed class BotLink : IConnectionEvents, IDisposable
{
    private readonly Action<Message> _received;
    private readonly Action<string> _lost;

    // Every message is encoded into this one buffer: the connection copies what it queues.
    private readonly ArrayBufferWriter<byte> _encoded = new(256);
    private ClientConnection? _connection;

    /// <param name="lost">Told why, when the server or the network ends the connection.</param>
    public BotLink(Action<Message> received, Action<string> lost)
    {
        _received = received;
        _lost = lost;
    }

    public void Connect(IPEndPoint server, Hello hello)
    {
        _connection?.Disconnect();
        _connection?.Dispose();
        _connection = new ClientConnection(server, Wire.Serialize(hello), 10_000, this, TimeProvider.System);
    }

    public void Send(Message message, bool reliable)
    {
        _encoded.ResetWrittenCount();
        MessagePackSerializer.Serialize(_encoded, message, Wire.Options);
        if (reliable)
        {
            _connection?.Send(_encoded.WrittenSpan);
        }
        else
        {
            _connection?.SendSequenced(_encoded.WrittenSpan);
        }
    }

    /// <summary>Takes in what arrived and sends what is queued.</summary>
    public void Pump() => _connection?.Poll();

    public void Dispose() => _connection?.Dispose();

    void IConnectionEvents.OnConnected(ClientConnection connection) { }

    void IConnectionEvents.OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice)
    {
        if (connection == _connection && reason != CloseReason.LocalClosed)
        {
            _lost(DisconnectNotice.TryDecode(notice, out var cause, out var text) ? $"{cause}: {text}" : $"the connection ended ({reason})");
        }
    }

    void IConnectionEvents.OnMessage(ClientConnection connection, ReadOnlySpan<byte> bytes)
    {
        if (connection == _connection && Wire.TryDeserialize(bytes, out var message))
        {
            _received(message!);
        }
    }
}
