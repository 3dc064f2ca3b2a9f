/*
 * Describes one player inside PlayerJoinedEvent and JoinedRoomResponse; it isn't a Message and has
 * no union key, so it can't be a packet itself.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class PlayerData
{
    [Key(0)]
    public int ActorNumber { get; set; }

    [Key(1)]
    public string NickName { get; set; } = "";

    [Key(2)]
    public string? UserId { get; set; }

    [Key(3)]
    public bool IsInactive { get; set; }

    [Key(4)]
    public Dictionary<string, object?> CustomProperties { get; set; } = new();

    [Key(5)]
    public int PlayerNumber { get; set; }
}
