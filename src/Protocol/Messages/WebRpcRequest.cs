using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>Asks the server to call the game's web service at a path below its base address.</summary>
[MessagePackObject]
public sealed class WebRpcRequest : Message
{
    [Key(0)]
    public string UriPath { get; set; } = "";

    [Key(1)]
    public object? Parameters { get; set; }
}
