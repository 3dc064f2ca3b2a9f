/*
 * Copies the throttle and steer from one `Pilot.Read` call into FSM variables, each time the base
 * class runs `DoWork`.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Race;

/// <summary>Stores the throttle and steer of the craft's <see cref="Pilot"/>; every frame by default.</summary>
[ContentType]
internal sealed class ReadPilot : RepeatingAction
{
    public FsmOwnerDefault gameObject = FsmOwnerDefault.Owner();

    public FsmFloat storeThrottle = FsmVariable.None<FsmFloat>();

    public FsmFloat storeSteer = FsmVariable.None<FsmFloat>();

    public ReadPilot()
    {
        everyFrame = true;
    }

    protected override void DoWork()
    {
        // With no owner or no `Pilot` on it, both variables keep their last values; they are not
        // zeroed.
        if (ResolveOwner(gameObject)?.GetComponent<Pilot>() is not { } pilot) return;
        var (throttle, steer) = pilot.Read();
        // Either output may be left at None and is then skipped; `ErrorCheck` complains only when
        // both are.
        if (!storeThrottle.IsNone) storeThrottle.Value = throttle;
        if (!storeSteer.IsNone) storeSteer.Value = steer;
    }

    public override string ErrorCheck() => storeThrottle.IsNone && storeSteer.IsNone ? "Store the throttle or the steer." : string.Empty;
}
