namespace Splashmoor.Game.Bridge;

/// <summary>The relay's class-wide results, one set per world, shared by every relay of it.</summary>
internal sealed class RelayClassState
{
    public bool LastCreateRoomFailed;
    public bool LastJoinRoomFailed;
    public bool LastJoinRandomRoomFailed;
    public string LastAuthenticationDebugMessage = string.Empty;
    public bool LastAuthenticationFailed;
}
