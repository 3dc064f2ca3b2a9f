using Splashmoor.Fsm.Events;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>The base of the comparisons that send the event for equal, less than or greater than.</summary>
public abstract class ThreeWayCompare : RepeatingAction
{
    public FsmEvent? equal;
    public FsmEvent? lessThan;
    public FsmEvent? greaterThan;

    private protected ThreeWayCompare() { }

    /// <summary>Zero for equal, below zero for less than, above zero for greater than.</summary>
    private protected abstract int Compare();

    protected override void DoWork()
    {
        var order = Compare();
        SendEvent(order == 0 ? equal : order < 0 ? lessThan : greaterThan);
    }

    public override string ErrorCheck() =>
        equal is null && lessThan is null && greaterThan is null ? "no event is set, so the comparison has no effect" : string.Empty;
}
