using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Transport;

/// <summary>What one role (name server, master, game server) does with the sessions of its endpoint.</summary>
internal interface IServerRole
{
    void OnConnected(Session session);

    void OnMessage(Session session, Message message);

    void OnDisconnected(Session session, DisconnectCause cause);

    /// <summary>Runs on the server thread a few times a second.</summary>
    void Tick(long nowMs);
}
