using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

/// <summary>The master routes the client to the game server that hosts its room.</summary>
[MessagePackObject]
public sealed class GameServerRedirect : Message
{
    [Key(0)]
    public OperationCode Operation { get; set; }

    [Key(1)]
    public string RoomName { get; set; } = "";

    [Key(2)]
    public string Host { get; set; } = "";

    [Key(3)]
    public int Port { get; set; }

    [Key(4)]
    public string Token { get; set; } = "";
}
