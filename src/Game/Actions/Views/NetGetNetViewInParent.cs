/*
 * Runs one component lookup that starts at the resolved owner and includes its parents, then gives
 * the result as an optional flag and as one of two events.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Tells whether an object or one of its parents has a network view.</summary>
[ContentType]
internal sealed class NetGetNetViewInParent : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();

    public FsmBool success = FsmVariable.None<FsmBool>();

    public FsmEvent? found;

    public FsmEvent? notFound;

    public override void OnEnter()
    {
        // The lookup's own result is the answer, so a missing view is an ordinary outcome here and
        // not an error.
        var has = UpdateCache(ResolveOwner(gameObject), searchParent: true);
        if (!success.IsNone)
            success.Value = has;
        SendEvent(has ? found : notFound);
        Finish();
    }
}
