using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Connection;

/// <summary>
/// The client's connection to one server at a time: over UDP to the room service, or to the offline room inside the
/// client. Both take the same requests and answer with the same messages; events come from <see cref="Poll"/>, and
/// the offline room, which answers at once, raises them from <see cref="Flush"/> and <see cref="Disconnect"/> too.
/// </summary>
internal interface IClientTransport : IDisposable
{
    event Action? Connected;

    event Action<Message>? Received;

    /// <summary>The cause, and the server's message when it sent one.</summary>
    event Action<DisconnectCause, string>? Disconnected;

    ServerKind Kind { get; }

    /// <summary>The server has welcomed the connection, so it takes messages.</summary>
    bool IsConnected { get; }

    /// <summary>A connection exists or is being made, so a disconnection event will come.</summary>
    bool HasPeer { get; }

    int RoundTripTime { get; }

    /// <summary>
    /// The room runs inside the client: it takes each request as it is sent rather than at the send rate, and no
    /// other machine hears what it is sent.
    /// </summary>
    bool IsInProcess { get; }

    /// <summary>Starts connecting; false with a cause when the address cannot be used. The connection is made from a later poll or flush.</summary>
    bool Connect(ServerKind kind, string host, int port, Hello hello, out DisconnectCause failure);

    /// <summary>Hands a message to the connection; nothing goes while it is not connected.</summary>
    void Send(Message message, Delivery delivery);

    /// <summary>What was handed over goes now, rather than at the transport's next update.</summary>
    void Flush();

    /// <summary>Closes the connection; its disconnection event follows.</summary>
    void Disconnect();

    void Poll();

    void SendPing(string host, int port);
}
