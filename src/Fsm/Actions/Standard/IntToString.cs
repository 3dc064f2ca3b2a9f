/*
 * Formats the int with the invariant culture, so the text does not depend on the regional settings
 * of the computer. With everyFrame set the text is written again on each update, changed or not.
 */
using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Writes a whole number as text, in the invariant form.</summary>
[ContentType]
internal sealed class IntToString : RepeatingAction
{
    public FsmInt intVariable = new(0);
    public FsmString storeResult = FsmVariable.None<FsmString>();

    protected override void DoWork()
    {
        if (!storeResult.IsNone) storeResult.Value = intVariable.Value.ToString(CultureInfo.InvariantCulture);
    }

    public override string ErrorCheck() => storeResult.IsNone ? "storeResult is not set" : string.Empty;
}
