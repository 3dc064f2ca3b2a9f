/*
 * Carries player and room counts, which MessagePack places by Key number, so sender and receiver
 * must agree on those numbers.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class AppStatsEvent : Message
{
    [Key(0)]
    public int PlayersOnMaster { get; set; }

    [Key(1)]
    public int PlayersInRooms { get; set; }

    [Key(2)]
    public int Rooms { get; set; }
}
