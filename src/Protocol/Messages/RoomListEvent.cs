/*
 * Sends RoomInfoData entries as one array under union key 24.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class RoomListEvent : Message
{
    [Key(0)]
    public RoomInfoData[] Rooms { get; set; } = [];
}
