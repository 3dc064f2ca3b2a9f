using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Serialization updates of the views this client controls; sent unreliable and sequenced.</summary>
[MessagePackObject]
public sealed class SerializeRequest : Message
{
    [Key(0)]
    public ViewUpdate[] Updates { get; set; } = [];
}
