/*
 * Adds in place, so with everyFrame set the sum keeps growing: a variable at 5 with add 1 becomes
 * 6 on entry and 7 at the next update.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Adds a number to an int variable.</summary>
[ContentType]
public sealed class IntAdd : RepeatingAction
{
    public FsmInt intVariable = FsmVariable.None<FsmInt>();
    public FsmInt add = new(1);

    protected override void DoWork()
    {
        if (!intVariable.IsNone)
            intVariable.Value += add.Value;
    }

    public override string ErrorCheck() => intVariable.IsNone ? "intVariable is not set" : string.Empty;
}
