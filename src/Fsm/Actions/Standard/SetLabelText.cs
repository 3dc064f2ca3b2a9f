/*
 * Writes the text to the Label of the resolved owner on entry, and on each update while everyFrame
 * is set. Every pass looks the component up again through UpdateCache and writes nothing if that
 * fails; a none text clears the label.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Sets the text of the label on an object.</summary>
[ContentType]
public sealed class SetLabelText : ComponentAction<Label>
{
    public FsmOwnerDefault gameObject = new();
    public FsmString text = new(string.Empty);
    public bool everyFrame;

    public override void OnEnter()
    {
        Apply();
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => Apply();

    private void Apply()
    {
        if (UpdateCache(ResolveOwner(gameObject)))
            cachedComponent!.Text = text.IsNone ? string.Empty : text.Value;
    }
}
