using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Protocol.Transport;
using Splashmoor.Server.Limits;

namespace Splashmoor.Server.Transport;

/// <summary>One client connection to one role, with what that role knows of the client.</summary>
internal sealed class Session : ILinkReceiver
{
    private readonly ServerEndpoint _endpoint;
    private readonly SecondWindow _operations = new(0);
    private readonly long _maxBackloggedBytes;

    /// <param name="maxBackloggedBytes">Reliable bytes this client may leave unacknowledged before it counts as not listening.</param>
    internal Session(ServerEndpoint endpoint, int id, long address, uint token, string gameVersion, int maxMessageBytes, long maxBackloggedBytes)
    {
        _endpoint = endpoint;
        Id = id;
        Address = address;
        Token = token;
        GameVersion = gameVersion;
        Link = new Link { MaxMessageBytes = maxMessageBytes, Token = token };
        _maxBackloggedBytes = maxBackloggedBytes;
    }

    public int Id { get; }

    public string GameVersion { get; }

    public bool IsConnected { get; private set; } = true;

    /// <summary>Set once the client has authenticated with this role.</summary>
    public string? UserId { get; set; }

    /// <summary>The authentication webhook vouched for the user id; without one, the id is only what the client claims.</summary>
    public bool IdentityVerified { get; set; }

    public string NickName { get; set; } = "";

    /// <summary>A game server of another process, proven by the shared secret; the operation limit is not for it.</summary>
    public bool IsServerLink { get; set; }

    /// <summary>State the role keeps per session (the lobby on the master, the room and player on a game server).</summary>
    public object? RoleState { get; set; }

    internal long Address { get; }

    /// <summary>Names the client's connection attempt, so that a repeated attempt is answered again rather than taken anew.</summary>
    internal uint Token { get; }

    internal Link Link { get; }

    internal long LastHeardMs { get; set; }

    /// <summary>Listed for the endpoint's next flush.</summary>
    internal bool IsDirty { get; set; }

    public void Send(Message message) => Send(Wire.Serialize(message));

    public void Send(ReadOnlySpan<byte> encoded)
    {
        if (!IsConnected)
        {
            return;
        }

        // The size cap holds both ways; what this peer cannot be sent ends this peer, not the loop sending to the others.
        if (encoded.Length > Link.MaxMessageBytes)
        {
            Disconnect(DisconnectCause.DisconnectByServerLogic, "A message for this client was too large to send.");
            return;
        }

        Link.QueueReliable(encoded);
        _endpoint.MarkDirty(this);

        // A client that keeps asking and acknowledges nothing must not make the server keep its answers without end.
        if (Link.BackloggedBytes > _maxBackloggedBytes)
        {
            Disconnect(DisconnectCause.DisconnectByServerLogic, "The client acknowledges nothing it is sent.");
        }
    }

    /// <summary>Unreliable and sequenced; one too big for a datagram goes reliable, since only reliable messages are split.</summary>
    public void SendSequenced(ReadOnlySpan<byte> encoded)
    {
        if (!IsConnected)
        {
            return;
        }

        if (Link.QueueSequenced(encoded))
        {
            _endpoint.MarkDirty(this);
        }
        else
        {
            Send(encoded);
        }
    }

    public void Disconnect(DisconnectCause cause, string? message = null)
    {
        if (IsConnected)
        {
            _endpoint.Disconnect(this, DisconnectNotice.Encode(cause, message), DisconnectCause.DisconnectByServerLogic);
        }
    }

    internal void MarkDisconnected()
    {
        IsConnected = false;
        Link.IsClosed = true;
    }

    /// <summary>Counts one request in the current second; false once the client is over the limit.</summary>
    internal bool TryCountOperation(long nowMs, int limitPerSecond) => _operations.Count(nowMs, limitPerSecond);

    void ILinkReceiver.OnMessage(ReadOnlySpan<byte> message) => _endpoint.OnMessage(this, message);
}
