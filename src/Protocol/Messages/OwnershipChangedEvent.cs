/*
 * Gives a view's new and previous owner together, so one event describes the whole change.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class OwnershipChangedEvent : Message
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public int NewOwner { get; set; }

    [Key(2)]
    public int PreviousOwner { get; set; }
}
