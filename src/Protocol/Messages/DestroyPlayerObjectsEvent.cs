/*
 * Names, by actor number, the player whose objects are destroyed.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class DestroyPlayerObjectsEvent : Message
{
    [Key(0)]
    public int ActorNumber { get; set; }
}
