using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Tells a view's owner that a player asks for the view.</summary>
[MessagePackObject]
public sealed class OwnershipRequestEvent : Message
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public int RequestingActor { get; set; }
}
