namespace Splashmoor.Protocol.Transport;

/// <summary>The first byte of a frame inside a data datagram.</summary>
internal enum FrameKind : byte
{
    /// <summary>Next expected reliable sequence (u16), then a mask (u32) of the 32 after it that arrived early.</summary>
    Ack = 1,

    /// <summary>Sequence (u16), length (u16), bytes: the last or only chunk of a reliable message.</summary>
    Reliable = 2,

    /// <summary>As <see cref="Reliable"/>, with more chunks of the same message to follow.</summary>
    ReliablePart = 3,

    /// <summary>Sequence (u16), length (u16), bytes: a message that an older one never overtakes.</summary>
    Sequenced = 4,
}
