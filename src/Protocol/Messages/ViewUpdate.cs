using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>The values that one view's observed components wrote, in order.</summary>
[MessagePackObject]
public sealed class ViewUpdate
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public object?[] Values { get; set; } = [];
}
