/*
 * Sets the active state once on entry and finishes at once; the object is remembered so that
 * OnExit acts on the same one.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>Activates or deactivates an object; optionally undoes it when the state is left.</summary>
[ContentType]
internal sealed class ActivateGameObject : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmBool activate = new(true);
    public bool resetOnExit;

    private GameObject? _changed;

    public override void OnEnter()
    {
        _changed = ResolveOwner(gameObject);
        if (_changed.IsAlive())
            _changed.SetActive(activate.Value);
        Finish();
    }

    public override void OnExit()
    {
        // Exit applies the opposite of activate as read now, not the state the object had before
        // entry.
        if (resetOnExit && _changed.IsAlive())
            _changed.SetActive(!activate.Value);
        _changed = null;
    }
}
