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

    /// <summary>
    /// Asks the master to join the room until it answers that there is none, no faster than a player would ask, so
    /// that the asking stays under the operation limit.
    /// </summary>
    public static bool WaitRoomGone(WireClient master, string room)
    {
        var gone = false;
        var next = DateTime.UtcNow;
        return WireClient.WaitUntil(() =>
        {
            if (gone || DateTime.UtcNow < next)
            {
                return gone;
            }

            next = DateTime.UtcNow.AddMilliseconds(20);
            master.Send(new JoinRoomRequest { RoomName = room });
            gone = master.WaitFor<Message>(m => m is GameServerRedirect || CodeOf(m) is not null) is JoinedRoomResponse { ReturnCode: ReturnCode.RoomNotFound };
            return gone;
        });
    }

    /// <summary>Waits for the next response and gives its code.</summary>
    public static ReturnCode NextCode(WireClient client) => CodeOf(client.WaitFor<Message>(m => CodeOf(m) is not null))!.Value;
}
