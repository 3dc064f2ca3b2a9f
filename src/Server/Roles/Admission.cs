using Splashmoor.Protocol.Codes;
using Splashmoor.Server.Rooms;

namespace Splashmoor.Server.Roles;

/// <summary>What a game server decided for a join token: refused with a code, or the room to enter (none to create it) and the place taken back.</summary>
internal sealed record Admission(ReturnCode Code, string Message, GameRoom? Room, RoomPlayer? Returning)
{
    public static Admission Refused(ReturnCode code, string message) => new(code, message, null, null);
}
