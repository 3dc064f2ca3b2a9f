using MessagePack;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Messages;

/// <summary>The answer to a request that carries no more than its outcome.</summary>
[MessagePackObject]
public sealed class OperationResponse : Message
{
    [Key(0)]
    public OperationCode Operation { get; set; }

    [Key(1)]
    public ReturnCode ReturnCode { get; set; }

    [Key(2)]
    public string Message { get; set; } = "";

    [Key(3)]
    public Dictionary<string, object?>? Data { get; set; }
}
