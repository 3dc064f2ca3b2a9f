using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

/// <summary>
/// Moves a view to a new owner, or, with <see cref="AskOwner"/>, asks for it. The option is the view's as the
/// sender's content has it; the server takes it only from the master client, for a scene view not stated yet.
/// </summary>
[MessagePackObject]
public sealed class OwnershipRequest : Message
{
    [Key(0)]
    public int ViewId { get; set; }

    [Key(1)]
    public int NewOwner { get; set; }

    [Key(2)]
    public bool AskOwner { get; set; }

    [Key(3)]
    public OwnershipOption Option { get; set; }
}
