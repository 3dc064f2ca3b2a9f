using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Tests.Support;

/// <summary>Copies <see cref="input"/> into <see cref="output"/> unless either is none, then sends <see cref="done"/>.</summary>
public sealed class FieldAction : FsmStateAction
{
    public FsmFloat input = FsmVariable.None<FsmFloat>();
    public FsmFloat output = FsmVariable.None<FsmFloat>();
    public FsmEvent? done;
    public string? seen;

    public override void OnEnter()
    {
        seen = input.IsNone ? "none" : input.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!input.IsNone && !output.IsNone)
            output.Value = input.Value;
        SendEvent(done);
        Finish();
    }
}
