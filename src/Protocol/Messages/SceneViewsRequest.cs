using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

/// <summary>
/// The master client states the ownership options of the scene's views as its content has them. The server takes a
/// scene view's option from here, or from the master's own ownership request, never from another player's claim.
/// </summary>
[MessagePackObject]
public sealed class SceneViewsRequest : Message
{
    [Key(0)]
    public int[] ViewIds { get; set; } = [];

    [Key(1)]
    public OwnershipOption[] Ownership { get; set; } = [];
}
