using LiteNetLib;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Transport;

/// <summary>One client connection to one role, with what that role knows of the client.</summary>
internal sealed class Session
{
    private readonly LiteNetManager _manager;
    private readonly LiteNetPeer _peer;
    private long _windowStartMs;
    private int _operationsInWindow;

    public Session(LiteNetManager manager, LiteNetPeer peer, string gameVersion)
    {
        _manager = manager;
        _peer = peer;
        GameVersion = gameVersion;
    }

    public int Id => _peer.Id;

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

    public void Send(Message message) => Send(Wire.Serialize(message));

    public void Send(byte[] encoded)
    {
        if (!IsConnected)
        {
            return;
        }

        try
        {
            _peer.Send(encoded, DeliveryMethod.ReliableOrdered);
        }
        catch (TooBigPacketException)
        {
            // The transport's fragment cap holds both ways; what this peer cannot be sent ends this peer, not the loop sending to the others.
            Disconnect(DisconnectCause.DisconnectByServerLogic, "A message for this client was too large to send.");
        }
    }

    public void SendSequenced(byte[] encoded)
    {
        // Only reliable packets may be split, so an update too big for one packet goes reliable.
        if (IsConnected && encoded.Length <= _peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
        {
            _peer.Send(encoded, DeliveryMethod.Sequenced);
        }
        else
        {
            Send(encoded);
        }
    }

    public void Disconnect(DisconnectCause cause, string? message = null)
    {
        if (!IsConnected)
        {
            return;
        }

        IsConnected = false;
        _manager.DisconnectPeer(_peer, DisconnectNotice.Encode(cause, message));
    }

    internal void MarkDisconnected() => IsConnected = false;

    /// <summary>Counts one request in the current second; false once the client is over the limit.</summary>
    internal bool TryCountOperation(long nowMs, int limitPerSecond)
    {
        if (nowMs - _windowStartMs >= 1000)
        {
            _windowStartMs = nowMs;
            _operationsInWindow = 0;
        }

        return ++_operationsInWindow <= limitPerSecond;
    }
}
