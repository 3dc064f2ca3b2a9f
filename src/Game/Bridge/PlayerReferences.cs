using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Bridge;

/// <summary>How an action designates a network player.</summary>
[ContentType]
public enum PlayerReferences
{
    localPlayer = 0,
    MasterClient = 1,
    ByNickName = 2,
    ByActorNumber = 3,
    ByUserId = 4,
    next = 5,
    ByRoomNumber = 6,
    ByOwnedObject = 7,
}
