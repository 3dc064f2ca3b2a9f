using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Compares two floats within a tolerance and sends the event for equal, less than or greater than.</summary>
[ContentType]
internal sealed class FloatCompare : ThreeWayCompare
{
    public FsmFloat float1 = new(0f);
    public FsmFloat float2 = new(0f);
    public FsmFloat tolerance = new(0f);

    private protected override int Compare()
    {
        var difference = float1.Value - float2.Value;
        return MathF.Abs(difference) <= tolerance.Value ? 0 : difference < 0f ? -1 : 1;
    }
}
