using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Enters the room that the master routed the client to; the token says which and as whom.</summary>
[MessagePackObject]
public sealed class GameJoinRequest : Message
{
    [Key(0)]
    public string Token { get; set; } = "";

    [Key(1)]
    public string? NickName { get; set; }

    [Key(2)]
    public RoomOptionsData? Options { get; set; }

    [Key(3)]
    public Dictionary<string, object?>? PlayerProperties { get; set; }

    [Key(4)]
    public string[]? ExpectedUsers { get; set; }

    /// <summary>What the server gave this client when it first took its place in the room; it proves a rejoin.</summary>
    [Key(5)]
    public string? RejoinSecret { get; set; }
}
