using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Compares two ints and sends the event for equal, less than or greater than.</summary>
[ContentType]
internal sealed class IntCompare : ThreeWayCompare
{
    public FsmInt integer1 = new(0);
    public FsmInt integer2 = new(0);

    private protected override int Compare() => integer1.Value.CompareTo(integer2.Value);
}
