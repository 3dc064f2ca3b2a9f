using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Transport;

/// <summary>What one role (name server, master, game server) does with the sessions of its endpoint.</summary>
internal interface IServerRole
{
    void OnConnected(Session session);

    void OnMessage(Session session, Message message);

    /// <summary>
    /// Passes on a message without decoding it whole, where the role has a way for it; false leaves it to
    /// <see cref="OnMessage"/>, which then gets it decoded.
    /// </summary>
    bool TryRelay(Session session, ReadOnlySpan<byte> message) => false;

    void OnDisconnected(Session session, DisconnectCause cause);

    /// <summary>Runs on the server thread a few times a second.</summary>
    void Tick(long nowMs);
}
