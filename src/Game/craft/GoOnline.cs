using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;

namespace Splashmoor.Game.Craft;

/// <summary>A menu's Online: starts connecting with the player's nick name; the ride that follows joins a room.</summary>
[ContentType]
internal sealed class GoOnline : FsmStateAction
{
    public override void OnEnter()
    {
        OnlineSession.Begin(Owner.World);
        Finish();
    }
}
