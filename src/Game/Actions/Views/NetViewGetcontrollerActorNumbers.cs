/*
 * Looks up the network view on the resolved owner object and copies its controller's actor number
 * into a variable, once per entry.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Reads the actor number of the player who controls an object's network view.</summary>
[ContentType]
internal sealed class NetViewGetcontrollerActorNumbers : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();

    public FsmInt controllerActorNumber = FsmVariable.None<FsmInt>();

    public FsmEvent? failure;

    public override void OnEnter()
    {
        // The variable is written only when a view was found and a variable is assigned; a failed
        // lookup keeps the old number.
        if (!UpdateCache(ResolveOwner(gameObject)))
            SendEvent(failure);
        else if (!controllerActorNumber.IsNone)
            controllerActorNumber.Value = netView!.ControllerActorNumber;
        Finish();
    }
}
