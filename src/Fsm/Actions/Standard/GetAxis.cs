using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Stores a named input axis, times a multiplier, into a float variable; every frame by default.</summary>
[ContentType]
internal sealed class GetAxis : RepeatingAction
{
    public FsmString axisName = new(string.Empty);
    public FsmFloat multiplier = new(1f);
    public FsmFloat store = FsmVariable.None<FsmFloat>();

    public GetAxis()
    {
        everyFrame = true;
    }

    protected override void DoWork()
    {
        if (store.IsNone) return;
        var value = Fsm.World.Input.GetAxis(axisName.Value);
        store.Value = multiplier.IsNone ? value : value * multiplier.Value;
    }

    public override string ErrorCheck() =>
        string.IsNullOrEmpty(axisName.Value) ? "axisName is not set" : store.IsNone ? "store is not set" : string.Empty;
}
