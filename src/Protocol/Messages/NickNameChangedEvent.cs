/*
 * Pairs an actor number with its nickname under union key 33.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class NickNameChangedEvent : Message
{
    [Key(0)]
    public int ActorNumber { get; set; }

    [Key(1)]
    public string NickName { get; set; } = "";
}
