/*
 * Forms the elements of RoomListEvent, with one room's counts, flags and properties in each entry.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>A room as a lobby lists it.</summary>
[MessagePackObject]
public sealed class RoomInfoData
{
    [Key(0)]
    public string Name { get; set; } = "";

    [Key(1)]
    public int PlayerCount { get; set; }

    [Key(2)]
    public byte MaxPlayers { get; set; }

    [Key(3)]
    public bool IsOpen { get; set; }

    [Key(4)]
    public bool IsVisible { get; set; }

    /// <summary>
    /// False by default, so an entry reads as a present room unless the sender sets it.
    /// </summary>
    [Key(5)]
    public bool Removed { get; set; }

    [Key(6)]
    public Dictionary<string, object?> CustomProperties { get; set; } = new();
}
