using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Destroys one instantiated object, named by the id of its first view, on every machine.</summary>
[MessagePackObject]
public sealed class DestroyRequest : Message
{
    [Key(0)]
    public int ViewId { get; set; }
}
