using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Joins a room by name, or with <see cref="Rejoin"/> takes back an inactive place.</summary>
[MessagePackObject]
public sealed class JoinRoomRequest : Message
{
    [Key(0)]
    public string RoomName { get; set; } = "";

    [Key(1)]
    public string[]? ExpectedUsers { get; set; }

    [Key(2)]
    public bool Rejoin { get; set; }
}
