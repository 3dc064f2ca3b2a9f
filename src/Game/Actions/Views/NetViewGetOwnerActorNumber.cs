/*
 * Looks up the network view on the resolved owner object and copies its owner's actor number into
 * a variable, once per entry.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Reads the actor number of an object's network view's owner; 0 for the room.</summary>
[ContentType]
internal sealed class NetViewGetOwnerActorNumber : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();

    public FsmInt ownerActorNumber = FsmVariable.None<FsmInt>();

    public FsmEvent? failure;

    public override void OnEnter()
    {
        // Failure leaves the variable unchanged. Success sends no event, so finishing is the only
        // sign of it.
        if (!UpdateCache(ResolveOwner(gameObject)))
            SendEvent(failure);
        else if (!ownerActorNumber.IsNone)
            ownerActorNumber.Value = netView!.OwnerActorNumber;
        Finish();
    }
}
