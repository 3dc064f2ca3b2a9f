/*
 * Carries one flag, false unless set, under union key 10.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class LeaveRoomRequest : Message
{
    [Key(0)]
    public bool BecomeInactive { get; set; }
}
