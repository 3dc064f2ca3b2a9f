using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

/// <summary>Creates a room, or with <see cref="JoinOrCreate"/> joins it when it exists.</summary>
[MessagePackObject]
public sealed class CreateRoomRequest : Message
{
    [Key(0)]
    public string? RoomName { get; set; }

    [Key(1)]
    public RoomOptionsData Options { get; set; } = new();

    [Key(2)]
    public string LobbyName { get; set; } = "";

    [Key(3)]
    public LobbyType LobbyType { get; set; }

    [Key(4)]
    public string[]? ExpectedUsers { get; set; }

    [Key(5)]
    public bool JoinOrCreate { get; set; }
}
