/*
 * Carries a whole PlayerData, with a flag that marks a rejoin.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class PlayerJoinedEvent : Message
{
    [Key(0)]
    public PlayerData Player { get; set; } = new();

    [Key(1)]
    public bool Rejoined { get; set; }
}
