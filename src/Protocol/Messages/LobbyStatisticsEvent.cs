/*
 * Sends lobby entries as one array under union key 25.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class LobbyStatisticsEvent : Message
{
    [Key(0)]
    public LobbyStatsData[] Lobbies { get; set; } = [];
}
