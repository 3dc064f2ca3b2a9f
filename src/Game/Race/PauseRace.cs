using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;

namespace Splashmoor.Game.Race;

/// <summary>Pauses the race while the state is active (a pause menu) and resumes it when the state is left.</summary>
[ContentType]
internal sealed class PauseRace : FsmStateAction
{
    public override void OnEnter() => RaceCourse.Of(Owner.World)?.SetPaused(true);

    public override void OnExit() => RaceCourse.Of(Owner.World)?.SetPaused(false);
}
