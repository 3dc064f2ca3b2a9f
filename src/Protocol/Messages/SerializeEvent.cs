/*
 * RelayCodec.WriteSerializeEvent writes this layout by hand, so the keys must keep its order:
 * sender, updates, timestamp.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class SerializeEvent : Message
{
    [Key(0)]
    public int SenderActor { get; set; }

    [Key(1)]
    public ViewUpdate[] Updates { get; set; } = [];

    [Key(2)]
    public int SentServerTimestamp { get; set; }
}
