using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

/// <summary>
/// Creates an object from a named template on every machine. The sender has already made its copy and gives the
/// ids its views took, in the order the template creates them, with each view's ownership option.
/// </summary>
[MessagePackObject]
public sealed class InstantiateRequest : Message
{
    [Key(0)]
    public string Template { get; set; } = "";

    /// <summary>x, y, z.</summary>
    [Key(1)]
    public float[] Position { get; set; } = [0, 0, 0];

    /// <summary>x, y, z, w.</summary>
    [Key(2)]
    public float[] Rotation { get; set; } = [0, 0, 0, 1];

    [Key(3)]
    public byte Group { get; set; }

    [Key(4)]
    public object?[]? Data { get; set; }

    [Key(5)]
    public int[] ViewIds { get; set; } = [];

    [Key(6)]
    public OwnershipOption[] Ownership { get; set; } = [];

    /// <summary>Owned by the room rather than by its creator; only the master client may ask.</summary>
    [Key(7)]
    public bool RoomObject { get; set; }
}
