using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;

namespace Splashmoor.Game.Race;

/// <summary>Counts a crossing of the finish for the rider on an object (the one a collision stored, say).</summary>
[ContentType]
internal sealed class CompleteLap : FsmStateAction
{
    public FsmOwnerDefault gameObject = FsmOwnerDefault.Owner();

    /// <summary>Sent when the crossing made a lap.</summary>
    public FsmEvent? lapEvent;

    /// <summary>Sent when it did not: checkpoints were missed.</summary>
    public FsmEvent? missedEvent;

    public override void OnEnter()
    {
        var rider = ResolveOwner(gameObject);
        var progress = rider.IsAlive() ? rider.GetComponent<RaceProgress>() ?? rider.GetComponentInParent<RaceProgress>() : null;
        if (progress is not null)
            SendEvent(progress.CompleteLap() ? lapEvent : missedEvent);
        Finish();
    }
}
