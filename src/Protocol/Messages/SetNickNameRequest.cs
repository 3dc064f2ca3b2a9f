/*
 * Carries only a name under union key 14, with no actor number.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class SetNickNameRequest : Message
{
    [Key(0)]
    public string NickName { get; set; } = "";
}
