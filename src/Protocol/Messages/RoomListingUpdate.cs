using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>A registered game server tells its master that a room changed, or that it is gone.</summary>
[MessagePackObject]
public sealed class RoomListingUpdate : Message
{
    [Key(0)]
    public RoomListingData? Listing { get; set; }

    [Key(1)]
    public string? RemovedRoom { get; set; }
}
