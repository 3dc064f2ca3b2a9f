using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

/// <summary>A remote call by name through a view, to a target group or, with a target actor, to one player.</summary>
[MessagePackObject]
public sealed class RpcRequest : Message
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public string Method { get; set; } = "";

    [Key(2)]
    public object?[] Arguments { get; set; } = [];

    [Key(3)]
    public RpcTarget Target { get; set; }

    /// <summary>The one receiver; 0 addresses the target group.</summary>
    [Key(4)]
    public int TargetActor { get; set; }
}
