using Splashmoor.Protocol.Codes;

namespace Splashmoor.Protocol.Relay;

/// <summary>
/// A remote-call request as the relay reads it: what it checks, and where the encoded method name and arguments lie
/// in the request, to be passed on as they are.
/// </summary>
public readonly record struct RelayedCall(int ViewId, int MethodStart, int MethodLength, int MethodChars, int ArgumentsStart, int ArgumentsLength,
    RpcTarget Target, int TargetActor);
