using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Changes the open and visible flags, max players or clears the expected users.</summary>
[MessagePackObject]
public sealed class UpdateRoomRequest : Message
{
    [Key(0)]
    public bool? IsOpen { get; set; }

    [Key(1)]
    public bool? IsVisible { get; set; }

    [Key(2)]
    public byte? MaxPlayers { get; set; }

    [Key(3)]
    public bool ClearExpectedUsers { get; set; }
}
