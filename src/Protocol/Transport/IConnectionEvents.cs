namespace Splashmoor.Protocol.Transport;

/// <summary>What a client connection reports from its polls; bytes are valid only during the call.</summary>
public interface IConnectionEvents
{
    void OnConnected(ClientConnection connection);

    void OnMessage(ClientConnection connection, ReadOnlySpan<byte> message);

    void OnClosed(ClientConnection connection, CloseReason reason, ReadOnlySpan<byte> notice);
}
