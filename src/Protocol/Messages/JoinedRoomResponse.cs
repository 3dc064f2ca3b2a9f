using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class JoinedRoomResponse : Message
{
    [Key(0)]
    public ReturnCode ReturnCode { get; set; }

    [Key(1)]
    public string Message { get; set; } = "";

    [Key(2)]
    public int ActorNumber { get; set; }

    [Key(3)]
    public RoomData? Room { get; set; }

    [Key(4)]
    public PlayerData[] Players { get; set; } = [];

    [Key(5)]
    public bool Created { get; set; }

    [Key(6)]
    public OperationCode Operation { get; set; }

    /// <summary>Kept by the client to take its place back after a drop; no one else is told it.</summary>
    [Key(7)]
    public string? RejoinSecret { get; set; }
}
