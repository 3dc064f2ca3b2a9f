/*
 * Ties a region code to a host and port; it isn't a Message, so another object must carry it.
 */
using MessagePack;

namespace Splashmoor.Protocol.Messages;

[MessagePackObject]
public sealed class RegionData
{
    [Key(0)]
    public string Code { get; set; } = "";

    [Key(1)]
    public string Host { get; set; } = "";

    [Key(2)]
    public int Port { get; set; }
}
