/*
 * Carries the user ids to look up; the array starts empty, not null.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class FindFriendsRequest : Message
{
    [Key(0)]
    public string[] UserIds { get; set; } = [];
}
