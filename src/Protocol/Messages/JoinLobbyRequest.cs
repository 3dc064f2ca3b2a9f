/*
 * Identifies a lobby by name and type together, under union key 2 of Message.
 */
using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class JoinLobbyRequest : Message
{
    [Key(0)]
    public string LobbyName { get; set; } = "";

    [Key(1)]
    public LobbyType LobbyType { get; set; }
}
