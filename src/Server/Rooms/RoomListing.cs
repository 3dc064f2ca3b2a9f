using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Rooms;

/// <summary>What the master knows of a room hosted by a game server: enough to list and to matchmake.</summary>
internal sealed class RoomListing
{
    public required string Name { get; init; }

    public required string GameVersion { get; init; }

    public required string LobbyName { get; init; }

    public required LobbyType LobbyType { get; init; }

    public required GameServerAddress GameServer { get; init; }

    /// <summary>Creation order, for fill-room and serial matching.</summary>
    public long Sequence { get; set; }

    /// <summary>Reserved by the master for a creator that has not reached the game server yet.</summary>
    public bool IsReserved { get; set; }

    public long ReservedUntilMs { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public byte MaxPlayers { get; set; }

    public int ActivePlayers { get; set; }

    /// <summary>Active and inactive players together: every place that is taken.</summary>
    public int TakenSlots { get; set; }

    public IReadOnlyCollection<string> UserIds { get; set; } = [];

    public IReadOnlyCollection<string> ExpectedUsers { get; set; } = [];

    public Dictionary<string, object?> LobbyProperties { get; set; } = new(StringComparer.Ordinal);

    public bool IsListed => !IsReserved && IsVisible;

    public bool IsFullFor(string userId) =>
        RoomCapacity.IsFull(MaxPlayers, TakenSlots, ExpectedUsers, UserIds.Contains, userId);

    /// <summary>The listing as a game server of another process sends it to its master.</summary>
    public RoomListingData ToData() => new()
    {
        Name = Name,
        GameVersion = GameVersion,
        LobbyName = LobbyName,
        LobbyType = LobbyType,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        MaxPlayers = MaxPlayers,
        ActivePlayers = ActivePlayers,
        TakenSlots = TakenSlots,
        UserIds = [.. UserIds],
        ExpectedUsers = [.. ExpectedUsers],
        LobbyProperties = LobbyProperties,
    };

    public static RoomListing FromData(RoomListingData data, GameServerAddress server) => new()
    {
        Name = data.Name,
        GameVersion = data.GameVersion,
        LobbyName = data.LobbyName,
        LobbyType = data.LobbyType,
        GameServer = server,
        IsOpen = data.IsOpen,
        IsVisible = data.IsVisible,
        MaxPlayers = data.MaxPlayers,
        ActivePlayers = data.ActivePlayers,
        TakenSlots = data.TakenSlots,
        UserIds = data.UserIds,
        ExpectedUsers = data.ExpectedUsers,
        LobbyProperties = new(data.LobbyProperties, StringComparer.Ordinal),
    };

    public RoomInfoData ToInfo(bool removed = false) => new()
    {
        Name = Name,
        PlayerCount = ActivePlayers,
        MaxPlayers = MaxPlayers,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        Removed = removed,
        CustomProperties = removed ? new() : new(LobbyProperties),
    };
}
