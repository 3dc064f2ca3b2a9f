using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Adds a number to a float variable, optionally scaled by the frame's time so that it becomes a rate per second.</summary>
[ContentType]
internal sealed class FloatAdd : RepeatingAction
{
    public FsmFloat floatVariable = FsmVariable.None<FsmFloat>();
    public FsmFloat add = new(1f);
    public bool perSecond;

    protected override void DoWork()
    {
        if (!floatVariable.IsNone)
            floatVariable.Value += perSecond ? add.Value * Fsm.World.Time.Delta : add.Value;
    }

    public override string ErrorCheck() => floatVariable.IsNone ? "floatVariable is not set" : string.Empty;
}
