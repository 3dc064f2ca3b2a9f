using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net;

/// <summary>A server's answer to one request: its return code, message and any data.</summary>
public sealed record OperationResult(OperationCode Operation, short ReturnCode, string Message, PropertyTable? Data)
{
    public bool Succeeded => ReturnCode == 0;

    public string ToStringFull() =>
        $"OperationResponse {Operation}: ReturnCode: {ReturnCode} ({Message}). Data: {Data?.ToStringFull() ?? "{}"}";
}
