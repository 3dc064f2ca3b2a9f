/*
 * Holds a ClientTime of the same type as TimeRequest's beside the server's time.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class TimeResponse : Message
{
    [Key(0)]
    public double ClientTime { get; set; }

    [Key(1)]
    public long ServerTime { get; set; }
}
