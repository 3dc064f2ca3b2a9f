using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Rooms;

/// <summary>The options of a room to be created, with the client defaults.</summary>
public sealed class RoomOptions
{
    public bool IsVisible { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    /// <summary>0 means no limit.</summary>
    public byte MaxPlayers { get; set; }

    /// <summary>Milliseconds a player who left stays inactive and may rejoin; -1 for ever.</summary>
    public int PlayerTtl { get; set; }

    /// <summary>Milliseconds an empty room is kept.</summary>
    public int EmptyRoomTtl { get; set; }

    public bool CleanupCacheOnLeave { get; set; } = true;

    public PropertyTable? CustomRoomProperties { get; set; }

    /// <summary>Names of the custom properties that lobbies list and matchmaking compares.</summary>
    public IReadOnlyList<string> CustomRoomPropertiesForLobby { get; set; } = [];

    public IReadOnlyList<string>? Plugins { get; set; }

    public bool SuppressRoomEvents { get; set; }

    public bool PublishUserId { get; set; }

    public bool DeleteNullProperties { get; set; }

    public bool BroadcastPropsChangeToAll { get; set; } = true;

    internal RoomOptionsData ToData() => new()
    {
        IsVisible = IsVisible,
        IsOpen = IsOpen,
        MaxPlayers = MaxPlayers,
        PlayerTtl = PlayerTtl,
        EmptyRoomTtl = EmptyRoomTtl,
        CleanupCacheOnLeave = CleanupCacheOnLeave,
        CustomRoomProperties = CustomRoomProperties is null ? null : WireConversion.ToWire(CustomRoomProperties),
        LobbyProperties = [.. CustomRoomPropertiesForLobby],
        Plugins = Plugins is null ? null : [.. Plugins],
        SuppressRoomEvents = SuppressRoomEvents,
        PublishUserId = PublishUserId,
        DeleteNullProperties = DeleteNullProperties,
        BroadcastPropsChangeToAll = BroadcastPropsChangeToAll,
    };
}
