/*
 * Names the object to destroy by a view id, as DestroyRequest does.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class DestroyEvent : Message
{
    [Key(0)]
    public int ViewId { get; set; }
}
