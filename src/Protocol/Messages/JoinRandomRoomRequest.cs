/*
 * Asks for a room by criteria instead of by name: expected properties, player limit, lobby, SQL
 * filter and expected users travel together under union key 6.
 */
using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class JoinRandomRoomRequest : Message
{
    /// <summary>
    /// Null is written as nil, distinct from an empty map.
    /// </summary>
    [Key(0)]
    public Dictionary<string, object?>? ExpectedProperties { get; set; }

    [Key(1)]
    public byte ExpectedMaxPlayers { get; set; }

    [Key(2)]
    public MatchmakingMode Mode { get; set; }

    [Key(3)]
    public string LobbyName { get; set; } = "";

    [Key(4)]
    public LobbyType LobbyType { get; set; }

    [Key(5)]
    public string? SqlFilter { get; set; }

    [Key(6)]
    public string[]? ExpectedUsers { get; set; }
}
