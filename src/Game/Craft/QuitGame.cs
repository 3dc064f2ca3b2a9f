using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;

namespace Splashmoor.Game.Craft;

/// <summary>Asks the program to end after this frame: a menu's Quit.</summary>
[ContentType]
internal sealed class QuitGame : FsmStateAction
{
    public override void OnEnter()
    {
        QuitRequest.Request(Owner.World);
        Finish();
    }
}
