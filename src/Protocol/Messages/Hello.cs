using MessagePack;

namespace Splashmoor.Protocol.Messages;

/// <summary>First words of a connection, sent as its connection data; a server refuses a wrong application id.</summary>
[MessagePackObject]
public sealed class Hello : Message
{
    [Key(0)]
    public string AppId { get; set; } = "";

    [Key(1)]
    public string GameVersion { get; set; } = "";
}
