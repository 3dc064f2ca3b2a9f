/*
 * Copies a rider's lap count, checkpoint count and speed into state machine variables, once on
 * entering the state or again on each update when everyFrame is set. Both paths go through Read,
 * which resolves the rider each time and leaves the variables as they were when there is none.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Craft;

/// <summary>Reads the race of the rider on an object: laps done, checkpoints passed on this lap, speed in km/h.</summary>
public sealed class GetRaceProgress : ComponentAction<RaceProgress>
{
    public FsmOwnerDefault gameObject = FsmOwnerDefault.Owner();
    public FsmInt storeLaps = FsmVariable.None<FsmInt>();
    public FsmInt storeCheckpoints = FsmVariable.None<FsmInt>();
    public FsmFloat storeSpeed = FsmVariable.None<FsmFloat>();
    public bool everyFrame;

    public override void OnEnter()
    {
        Read();
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Read();

    private void Read()
    {
        if (!UpdateCache(ResolveOwner(gameObject))) return;
        var rider = cachedComponent!;
        if (!storeLaps.IsNone) storeLaps.Value = rider.Laps;
        if (!storeCheckpoints.IsNone) storeCheckpoints.Value = rider.CheckpointsPassed;
        // Metres per second times 3.6 gives km/h, so 10 reads 36; a rider without a Rigidbody
        // stores 0.
        if (!storeSpeed.IsNone) storeSpeed.Value = rider.GetComponent<Rigidbody>() is { } body ? body.Velocity.Length() * 3.6f : 0f;
    }
}
