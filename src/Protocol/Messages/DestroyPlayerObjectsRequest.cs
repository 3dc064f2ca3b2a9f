using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Destroys every object that one player instantiated, on every machine.</summary>
[MessagePackObject]
public sealed class DestroyPlayerObjectsRequest : Message
{
    [Key(0)]
    public int ActorNumber { get; set; }
}
