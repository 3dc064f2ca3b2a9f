using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Drops the buffered remote calls that one player has sent.</summary>
[MessagePackObject]
public sealed class RemoveBufferedRpcsRequest : Message
{
    [Key(0)]
    public int ActorNumber { get; set; }
}
