/*
 * Sends friend entries as one array under union key 27, empty by default.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class FriendListResponse : Message
{
    [Key(0)]
    public FriendData[] Friends { get; set; } = [];
}
