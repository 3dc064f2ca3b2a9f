/*
 * Byte-backed matchmaking choice; a field left unset reads as FillRoom.
 */
namespace Splashmoor.Protocol.Codes;

public enum MatchmakingMode : byte
{
    FillRoom = 0,
    SerialMatching = 1,
    RandomMatching = 2,
}
