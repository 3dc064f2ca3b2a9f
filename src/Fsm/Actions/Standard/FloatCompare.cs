using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Compares two floats within a tolerance and sends the event for equal, less than or greater than.</summary>
public sealed class FloatCompare : RepeatingAction
{
    public FsmFloat float1 = new(0f);
    public FsmFloat float2 = new(0f);
    public FsmFloat tolerance = new(0f);
    public FsmEvent? equal;
    public FsmEvent? lessThan;
    public FsmEvent? greaterThan;

    protected override void DoWork()
    {
        var difference = float1.Value - float2.Value;
        SendEvent(MathF.Abs(difference) <= tolerance.Value ? equal : difference < 0f ? lessThan : greaterThan);
    }

    public override string ErrorCheck() =>
        equal is null && lessThan is null && greaterThan is null ? "no event is set, so the comparison has no effect" : string.Empty;
}
