using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Compares two ints and sends the event for equal, less than or greater than.</summary>
public sealed class IntCompare : RepeatingAction
{
    public FsmInt integer1 = new(0);
    public FsmInt integer2 = new(0);
    public FsmEvent? equal;
    public FsmEvent? lessThan;
    public FsmEvent? greaterThan;

    protected override void DoWork()
    {
        var order = integer1.Value.CompareTo(integer2.Value);
        SendEvent(order == 0 ? equal : order < 0 ? lessThan : greaterThan);
    }

    public override string ErrorCheck() =>
        equal is null && lessThan is null && greaterThan is null ? "no event is set, so the comparison has no effect" : string.Empty;
}
