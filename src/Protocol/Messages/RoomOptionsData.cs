/*
 * Goes to the game server in GameJoinRequest and reaches a joined client in RoomData. The
 * initializers are the defaults, so a new instance is open and visible, with MaxPlayers and both
 * Ttl values at 0.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Options of a room to be created, with the client defaults.</summary>
[MessagePackObject]
public sealed class RoomOptionsData
{
    [Key(0)]
    public bool IsVisible { get; set; } = true;

    [Key(1)]
    public bool IsOpen { get; set; } = true;

    [Key(2)]
    public byte MaxPlayers { get; set; }

    [Key(3)]
    public int PlayerTtl { get; set; }

    [Key(4)]
    public int EmptyRoomTtl { get; set; }

    [Key(5)]
    public bool CleanupCacheOnLeave { get; set; } = true;

    [Key(6)]
    public Dictionary<string, object?>? CustomRoomProperties { get; set; }

    [Key(7)]
    public string[] LobbyProperties { get; set; } = [];

    [Key(8)]
    public string[]? Plugins { get; set; }

    [Key(9)]
    public bool SuppressRoomEvents { get; set; }

    [Key(10)]
    public bool PublishUserId { get; set; }

    [Key(11)]
    public bool DeleteNullProperties { get; set; }

    /// <summary>
    /// Integer keys are positions in the encoded array, so a further option would take 13;
    /// renumbering these would make peers with the old layout misread them.
    /// </summary>
    [Key(12)]
    public bool BroadcastPropsChangeToAll { get; set; } = true;
}
