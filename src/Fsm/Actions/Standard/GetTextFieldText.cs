/*
 * Runs once on entry: it finds the TextField of the resolved owner, copies its trimmed text and
 * finishes in the same call. If the lookup fails, the variable keeps its old value and the action
 * still finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Reads the text typed in the text field on an object, trimmed.</summary>
[ContentType]
internal sealed class GetTextFieldText : ComponentAction<TextField>
{
    public FsmOwnerDefault gameObject = new();
    public FsmString storeText = FsmVariable.None<FsmString>();

    public override void OnEnter()
    {
        if (UpdateCache(ResolveOwner(gameObject)) && !storeText.IsNone)
            storeText.Value = cachedComponent!.Text.Trim();
        Finish();
    }

    public override string ErrorCheck() => storeText.IsNone ? "storeText is not set" : string.Empty;
}
