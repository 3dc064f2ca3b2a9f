/*
 * Travels inside LobbyStatisticsEvent; it has no union key and isn't a Message, so it can't be a
 * packet itself.
 */
using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class LobbyStatsData
{
    [Key(0)]
    public string Name { get; set; } = "";

    [Key(1)]
    public LobbyType Type { get; set; }

    [Key(2)]
    public int PlayerCount { get; set; }

    [Key(3)]
    public int RoomCount { get; set; }
}
