using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>
/// Asks the owner of an object's network view to delete one of its custom properties. Without a view the action sends
/// its failure and stays unfinished. The server lets only the player itself or the master client change it.
/// </summary>
[ContentType]
internal sealed class NetViewDeleteOwnerCustomProperty : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();
    public FsmString customPropertyKey = new("My Property");
    public FsmEvent? success;
    public FsmEvent? failure;

    public override void OnEnter()
    {
        if (!UpdateCache(ResolveOwner(gameObject), searchParent: false))
        {
            SendEvent(failure);
            return;
        }
        var sent = netView?.Owner is { } owner && owner.SetCustomProperties(new PropertyTable { [customPropertyKey.Value] = null });
        SendEvent(sent ? success : failure);
        Finish();
    }
}
