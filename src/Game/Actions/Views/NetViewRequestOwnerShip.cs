using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Asks for the ownership of an object's network view for this client; whether it is granted is decided elsewhere.</summary>
[ContentType]
internal sealed class NetViewRequestOwnerShip : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();

    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        if (UpdateCache(ResolveOwner(gameObject)))
        {
            netView!.RequestOwnership();
        }
        else
        {
            LogError("missing NetView on target");
            SendEvent(failureEvent);
        }
        Finish();
    }
}
