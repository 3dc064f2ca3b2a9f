using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>A game server of another process offers its rooms to a master; the proof is signed with the secret they share.</summary>
[MessagePackObject]
public sealed class GameServerRegistration : Message
{
    [Key(0)]
    public string Host { get; set; } = "";

    [Key(1)]
    public int Port { get; set; }

    [Key(2)]
    public string Proof { get; set; } = "";
}
