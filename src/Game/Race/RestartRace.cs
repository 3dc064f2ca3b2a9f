using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;

namespace Splashmoor.Game.Race;

/// <summary>Puts every rider back on the grid and counts down: a restart, or the start of a race that waited.</summary>
[ContentType]
internal sealed class RestartRace : FsmStateAction
{
    public override void OnEnter()
    {
        RaceCourse.Of(Owner.World)?.Restart();
        Finish();
    }
}
