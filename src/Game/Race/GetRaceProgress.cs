using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Race;

/// <summary>
/// Reads the race of the rider on an object: laps done, gates passed on this lap, speed in km/h and race time (the
/// finish time once finished); <see cref="finishedEvent"/> once a race, as the rider finishes (again after a restart).
/// </summary>
[ContentType]
internal sealed class GetRaceProgress : ComponentAction<RaceProgress>
{
    public FsmOwnerDefault gameObject = FsmOwnerDefault.Owner();
    public FsmInt storeLaps = FsmVariable.None<FsmInt>();
    public FsmInt storeGates = FsmVariable.None<FsmInt>();
    public FsmFloat storeSpeed = FsmVariable.None<FsmFloat>();
    public FsmFloat storeTime = FsmVariable.None<FsmFloat>();
    public FsmEvent? finishedEvent;
    public bool everyFrame;

    private bool _toldFinished;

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
        if (!storeGates.IsNone) storeGates.Value = rider.NextGate;
        if (!storeSpeed.IsNone) storeSpeed.Value = rider.GetComponent<Rigidbody>() is { } body ? body.Velocity.Length() * 3.6f : 0f;
        if (!storeTime.IsNone) storeTime.Value = rider.RaceSeconds;
        if (!rider.Finished) _toldFinished = false;
        else if (!_toldFinished)
        {
            _toldFinished = true;
            SendEvent(finishedEvent);
        }
    }
}
