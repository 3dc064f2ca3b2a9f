/*
 * Subscribes to the button's Clicked on entry and unsubscribes on exit, so clicks send the event
 * only in between. It does not call Finish, and without a button it subscribes to nothing.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Events;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>While the state is active, sends its event when the button on an object is clicked.</summary>
[ContentType]
internal sealed class ButtonEvent : ComponentAction<Button>
{
    public FsmOwnerDefault gameObject = new();
    public FsmEvent? sendEvent;

    private Button? _subscribed;

    public override void OnEnter()
    {
        if (!UpdateCache(ResolveOwner(gameObject))) return;
        // Kept apart from the cache so that OnExit detaches from the very button subscribed to.
        _subscribed = cachedComponent;
        _subscribed!.Clicked += OnClicked;
    }

    public override void OnExit()
    {
        if (_subscribed is not null)
            _subscribed.Clicked -= OnClicked;
        _subscribed = null;
    }

    public override string ErrorCheck() => sendEvent is null ? "sendEvent is not set" : string.Empty;

    private void OnClicked(Button button) => SendEvent(sendEvent);
}
