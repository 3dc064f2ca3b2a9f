using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>An object created from a template by a player (actor 0 for a room object's owner), for every machine to copy.</summary>
[MessagePackObject]
public sealed class InstantiateEvent : Message
{
    [Key(0)]
    public int SenderActor { get; set; }

    [Key(1)]
    public InstantiateRequest Object { get; set; } = new();

    [Key(2)]
    public int SentServerTimestamp { get; set; }
}
