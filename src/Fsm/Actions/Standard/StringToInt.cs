using System.Globalization;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Reads a whole number from a text; <see cref="failureEvent"/>, with the variable left as it was, when the text is not one.</summary>
[ContentType]
internal sealed class StringToInt : FsmStateAction
{
    public FsmString text = new(string.Empty);
    public FsmInt storeResult = FsmVariable.None<FsmInt>();
    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        if (int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            if (!storeResult.IsNone) storeResult.Value = number;
        }
        else
        {
            SendEvent(failureEvent);
        }
        Finish();
    }

    public override string ErrorCheck() => storeResult.IsNone ? "storeResult is not set" : string.Empty;
}
