using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Sets properties of the room (actor 0) or of a player; a null value deletes a key.</summary>
[MessagePackObject]
public sealed class SetPropertiesRequest : Message
{
    [Key(0)]
    public int TargetActor { get; set; }

    [Key(1)]
    public Dictionary<string, object?> Properties { get; set; } = new();

    [Key(2)]
    public Dictionary<string, object?>? Expected { get; set; }

    [Key(3)]
    public byte WebFlags { get; set; }
}
