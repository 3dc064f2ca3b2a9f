/*
 * Looks up the network view on the resolved owner object and stores its id once per entry, or logs
 * an error and sends the failure event.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Reads the view id of an object's network view.</summary>
[ContentType]
internal sealed class NetViewGetViewID : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();

    public FsmInt viewID = FsmVariable.None<FsmInt>();

    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        if (UpdateCache(ResolveOwner(gameObject)))
        {
            // netView may be read only in this branch, after UpdateCache has returned true.
            viewID.Value = netView!.ViewId;
        }
        else
        {
            LogError("missing NetView on target");
            SendEvent(failureEvent);
        }
        Finish();
    }
}
