using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;

namespace Splashmoor.Game.Race;

/// <summary>While the state is active, sends its event once the player's craft (the object tagged "Player") has finished the race.</summary>
[ContentType]
internal sealed class RaceFinishedEvent : FsmStateAction
{
    public FsmEvent? sendEvent;

    public override void OnEnter() => Check();

    public override void OnUpdate() => Check();

    public override string ErrorCheck() => sendEvent is null ? "sendEvent is not set" : string.Empty;

    private void Check()
    {
        if (Owner.World.FindWithTag("Player")?.GetComponent<RaceProgress>() is { Finished: true })
        {
            SendEvent(sendEvent);
            Finish();
        }
    }
}
