using System.Diagnostics.CodeAnalysis;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Rooms;

/// <summary>
/// What the master knows of a room hosted by a game server: enough to list and to matchmake. The room's summary is
/// kept in its wire form, so that the game room writes it once and a master of another process takes it as sent.
/// </summary>
internal sealed class RoomListing
{
    private readonly RoomListingData _summary = new() { IsOpen = true, IsVisible = true };

    /// <summary>A reservation of the master's own, before the game server has the room.</summary>
    public RoomListing()
    {
    }

    [SetsRequiredMembers]
    private RoomListing(RoomListingData summary, GameServerAddress server)
    {
        _summary = summary;
        GameServer = server;
    }

    public string Name { get => _summary.Name; init => _summary.Name = value; }

    public string GameVersion { get => _summary.GameVersion; init => _summary.GameVersion = value; }

    public string LobbyName { get => _summary.LobbyName; init => _summary.LobbyName = value; }

    public LobbyType LobbyType { get => _summary.LobbyType; init => _summary.LobbyType = value; }

    public required GameServerAddress GameServer { get; init; }

    /// <summary>Creation order, for fill-room and serial matching.</summary>
    public long Sequence { get; set; }

    /// <summary>Reserved by the master for a creator that has not reached the game server yet.</summary>
    public bool IsReserved { get; set; }

    public long ReservedUntilMs { get; set; }

    public bool IsOpen => _summary.IsOpen;

    public bool IsVisible => _summary.IsVisible;

    public byte MaxPlayers { get => _summary.MaxPlayers; init => _summary.MaxPlayers = value; }

    public int ActivePlayers => _summary.ActivePlayers;

    /// <summary>Active and inactive players together: every place that is taken.</summary>
    public int TakenSlots => _summary.TakenSlots;

    public IReadOnlyCollection<string> UserIds => _summary.UserIds;

    public IReadOnlyCollection<string> ExpectedUsers => _summary.ExpectedUsers;

    public Dictionary<string, object?> LobbyProperties => _summary.LobbyProperties;

    public bool IsListed => !IsReserved && IsVisible;

    public bool IsFullFor(string userId) =>
        RoomCapacity.IsFull(MaxPlayers, TakenSlots, ExpectedUsers, UserIds.Contains, userId);

    /// <summary>The listing as a game server of another process sends it to its master.</summary>
    public RoomListingData ToData() => _summary;

    public static RoomListing FromData(RoomListingData data, GameServerAddress server) => new(data, server);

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
