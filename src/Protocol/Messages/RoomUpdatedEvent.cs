/*
 * States all four values outright, whereas UpdateRoomRequest has nullable ones and a flag to clear
 * expected users.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class RoomUpdatedEvent : Message
{
    [Key(0)]
    public bool IsOpen { get; set; }

    [Key(1)]
    public bool IsVisible { get; set; }

    [Key(2)]
    public byte MaxPlayers { get; set; }

    [Key(3)]
    public string[] ExpectedUsers { get; set; } = [];
}
