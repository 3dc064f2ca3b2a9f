using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Writes the value of one variable (or a literal) into another of any kind, as apply-a-value does.</summary>
[ContentType]
internal sealed class SetValue : RepeatingAction
{
    public FsmVar? variable;
    public FsmVar? value;

    protected override void DoWork() => FsmValues.ApplyValue(Fsm, variable, FsmValues.ReadValue(Fsm, value));

    public override string ErrorCheck() => variable is null || !variable.NamesVariable ? "variable must name a variable of the machine" : string.Empty;
}
