/*
 * Holds one user's online state and room; it does not derive from Message, and RoomName may be
 * null.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class FriendData
{
    [Key(0)]
    public string UserId { get; set; } = "";

    [Key(1)]
    public bool IsOnline { get; set; }

    [Key(2)]
    public string? RoomName { get; set; }
}
