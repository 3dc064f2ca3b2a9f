/*
 * Byte-backed lobby kind; an unset CreateRoomRequest.LobbyType is Default, and value 1 is
 * unassigned.
 */
namespace Splashmoor.Protocol.Codes;

public enum LobbyType : byte
{
    Default = 0,
    SqlLobby = 2,
    AsyncRandomLobby = 3,
}
