/*
 * Travels in RoomListingUpdate from a game server to its master, and gathers a room's version,
 * lobby, flags, slots, users and lobby properties in one object. It isn't a Message, so it needs
 * such a carrier.
 */
using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

/// <summary>What a master needs to know of a room to list it and matchmake.</summary>
[MessagePackObject]
public sealed class RoomListingData
{
    [Key(0)]
    public string Name { get; set; } = "";

    [Key(1)]
    public string GameVersion { get; set; } = "";

    [Key(2)]
    public string LobbyName { get; set; } = "";

    [Key(3)]
    public LobbyType LobbyType { get; set; }

    [Key(4)]
    public bool IsOpen { get; set; }

    [Key(5)]
    public bool IsVisible { get; set; }

    [Key(6)]
    public byte MaxPlayers { get; set; }

    [Key(7)]
    public int ActivePlayers { get; set; }

    /// <summary>
    /// Kept apart from ActivePlayers, so the two counts can differ.
    /// </summary>
    [Key(8)]
    public int TakenSlots { get; set; }

    [Key(9)]
    public string[] UserIds { get; set; } = [];

    [Key(10)]
    public string[] ExpectedUsers { get; set; } = [];

    /// <summary>
    /// Maps names to values, whereas LobbyProperties in RoomOptionsData is a plain string array.
    /// </summary>
    [Key(11)]
    public Dictionary<string, object?> LobbyProperties { get; set; } = new();
}
