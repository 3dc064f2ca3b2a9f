namespace Splashmoor.Protocol.Transport;

/// <summary>Why a connection ended.</summary>
public enum CloseReason
{
    /// <summary>No answer to the connection attempt in time.</summary>
    ConnectionFailed,

    /// <summary>The server refused the attempt, with its notice.</summary>
    Rejected,

    /// <summary>Nothing came from the other side for the disconnect timeout.</summary>
    Timeout,

    /// <summary>The other side closed it, with its notice when it gave one.</summary>
    RemoteClosed,

    /// <summary>This side closed it.</summary>
    LocalClosed,
}
