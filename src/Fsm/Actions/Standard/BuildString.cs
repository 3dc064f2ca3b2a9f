/*
 * Joins the parts on each DoWork and writes the result only when storeResult is set.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Joins string parts with a separator into a string variable.</summary>
[ContentType]
internal sealed class BuildString : RepeatingAction
{
    public FsmString[] stringParts = [];
    public FsmString separator = new(string.Empty);
    public bool addToEnd;
    public FsmString storeResult = FsmVariable.None<FsmString>();

    protected override void DoWork()
    {
        if (storeResult.IsNone) return;
        // A part that is none still keeps its place: "a", none, "b" with "," gives "a,,b", and
        // addToEnd makes it "a,,b,".
        var text = string.Join(separator.Value, stringParts.Select(p => p.IsNone ? string.Empty : p.Value));
        storeResult.Value = addToEnd && stringParts.Length > 0 ? text + separator.Value : text;
    }

    public override string ErrorCheck() => storeResult.IsNone ? "storeResult is not set" : string.Empty;
}
