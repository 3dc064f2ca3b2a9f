using Splashmoor.Net.Rooms;

namespace Splashmoor.Net;

/// <summary>The full text of the lists that callbacks deliver, one entry a line.</summary>
public static class NetText
{
    public static string ToStringFull(IEnumerable<RoomInfo>? rooms) => Lines(rooms, r => r.ToStringFull());

    public static string ToStringFull(IEnumerable<FriendInfo>? friends) => Lines(friends, f => f.ToStringFull());

    public static string ToStringFull(IEnumerable<LobbyStatistics>? lobbies) => Lines(lobbies, l => l.ToStringFull());

    private static string Lines<T>(IEnumerable<T>? items, Func<T, string> text) =>
        items is null ? "null" : string.Join("\n", items.Select(text));
}
