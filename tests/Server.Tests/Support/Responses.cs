using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Server.Tests.Support;

public static class Responses
{
    /// <summary>The return code of any response, none for a message that is no response.</summary>
    public static ReturnCode? CodeOf(Message message) => message switch
    {
        OperationResponse r => r.ReturnCode,
        JoinedRoomResponse r => r.ReturnCode,
        AuthenticateResponse r => r.ReturnCode,
        _ => null,
    };

    /// <summary>Waits for the next response and gives its code.</summary>
    public static ReturnCode NextCode(WireClient client) => CodeOf(client.WaitFor<Message>(m => CodeOf(m) is not null))!.Value;
}
