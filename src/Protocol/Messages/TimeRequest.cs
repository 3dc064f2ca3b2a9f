/*
 * Sends the client's time as a double under union key 15.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class TimeRequest : Message
{
    [Key(0)]
    public double ClientTime { get; set; }
}
