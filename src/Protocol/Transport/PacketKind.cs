namespace Splashmoor.Protocol.Transport;

/// <summary>The first byte of every datagram.</summary>
public enum PacketKind : byte
{
    /// <summary>Client to server, repeated until answered: the protocol mark, a token naming the attempt, the hello.</summary>
    Connect = 1,

    /// <summary>The server took the attempt named by the token.</summary>
    Accept = 2,

    /// <summary>The server refused the attempt named by the token; a disconnect notice follows.</summary>
    Reject = 3,

    /// <summary>Frames of a connection: acknowledgements, reliable ordered chunks, sequenced messages.</summary>
    Data = 4,

    /// <summary>The connection ends; a disconnect notice may follow.</summary>
    Disconnect = 5,

    /// <summary>Client to server, once a second: keeps the connection and times the round trip.</summary>
    Ping = 6,

    /// <summary>The ping's bytes sent back.</summary>
    Pong = 7,

    /// <summary>Outside any connection: a region ping, answered with the same bytes.</summary>
    Unconnected = 8,
}
