/*
 * Compares by ordinal value, so "Key" and "key" differ, and sends one of two events on every run,
 * which with everyFrame means every update. The result is stored before the event goes out, so
 * whatever the event triggers reads the new value.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Compares two strings exactly, stores the result and sends the equal or not-equal event.</summary>
[ContentType]
internal sealed class StringCompare : RepeatingAction
{
    public FsmString stringVariable = new(string.Empty);
    public FsmString compareTo = new(string.Empty);
    public FsmEvent? equalEvent;
    public FsmEvent? notEqualEvent;
    public FsmBool storeResult = FsmVariable.None<FsmBool>();

    protected override void DoWork()
    {
        var same = string.Equals(stringVariable.Value, compareTo.Value, StringComparison.Ordinal);
        if (!storeResult.IsNone)
            storeResult.Value = same;
        SendEvent(same ? equalEvent : notEqualEvent);
    }
}
