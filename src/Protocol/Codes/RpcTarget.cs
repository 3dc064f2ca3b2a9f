namespace Splashmoor.Protocol.Codes;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every player in the room, the sender included.</summary>
    All = 0,

    /// <summary>Every player but the sender.</summary>
    Others = 1,

    MasterClient = 2,

    /// <summary>As <see cref="All"/>, and kept by the server for players who join later.</summary>
    AllBuffered = 3,

    /// <summary>As <see cref="Others"/>, and kept by the server for players who join later.</summary>
    OthersBuffered = 4,

    /// <summary>As <see cref="All"/>, but the sender's own copy also goes through the server, so every player sees the same order.</summary>
    AllViaServer = 5,

    AllBufferedViaServer = 6,
}
