/*
 * Carries a property map together with two actors, the one it targets and the one that sent it.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class PropertiesChangedEvent : Message
{
    [Key(0)]
    public int TargetActor { get; set; }

    [Key(1)]
    public int SenderActor { get; set; }

    [Key(2)]
    public Dictionary<string, object?> Properties { get; set; } = new();
}
