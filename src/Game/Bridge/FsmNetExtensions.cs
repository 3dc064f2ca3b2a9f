using Splashmoor.Engine.Core;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Bridge;

/// <summary>Player lookups in the current room, each in the room's order of players.</summary>
internal static class FsmNetExtensions
{
    /// <summary>The player of the current room with that user id; <paramref name="player"/> only stands for the client and is not matched.</summary>
    public static Player? FindByUserID(this Player? player, string? userId) => FindByUserID(NetClient.Of(World.Current), userId);

    public static Player? FindPlayerByNumber(this Room? room, int number) =>
        room?.Players.Values.FirstOrDefault(p => p.PlayerNumber == number);

    public static Player? FindPlayerByNickname(this Room? room, string? nickname) =>
        room?.Players.Values.FirstOrDefault(p => string.Equals(p.NickName, nickname, StringComparison.Ordinal));

    internal static Player? FindByUserID(NetClient client, string? userId) =>
        client.CurrentRoom?.Players.Values.FirstOrDefault(p => string.Equals(p.UserId, userId, StringComparison.Ordinal));
}
