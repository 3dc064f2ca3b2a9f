using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>A remote call as a receiver gets it, stamped with the server's time of sending.</summary>
[MessagePackObject]
public sealed class RpcEvent : Message
{
    [Key(0)]
    public int SenderActor { get; set; }

    [Key(1)]
    public int ViewId { get; set; }

    [Key(2)]
    public string Method { get; set; } = "";

    [Key(3)]
    public object?[] Arguments { get; set; } = [];

    [Key(4)]
    public int SentServerTimestamp { get; set; }
}
