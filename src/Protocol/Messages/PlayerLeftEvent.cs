/*
 * Pairs an actor number with a flag for becoming inactive.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class PlayerLeftEvent : Message
{
    [Key(0)]
    public int ActorNumber { get; set; }

    [Key(1)]
    public bool BecameInactive { get; set; }
}
