/*
 * Nests in JoinedRoomResponse, where it is null unless set, and joins the room's options to its
 * properties, expected users and master client.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>A room as a joined client sees it.</summary>
[MessagePackObject]
public sealed class RoomData
{
    [Key(0)]
    public string Name { get; set; } = "";

    [Key(1)]
    public RoomOptionsData Options { get; set; } = new();

    [Key(2)]
    public Dictionary<string, object?> CustomProperties { get; set; } = new();

    [Key(3)]
    public string[] ExpectedUsers { get; set; } = [];

    [Key(4)]
    public int MasterClientId { get; set; }
}
