using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Reads the actor number of the player who created an object's network view; 0 for a scene view or a room object.</summary>
[ContentType]
internal sealed class NetViewGetCreatorActorNumber : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();

    public FsmInt creatorActorNumber = FsmVariable.None<FsmInt>();

    public FsmEvent? failure;

    public override void OnEnter()
    {
        if (!UpdateCache(ResolveOwner(gameObject)))
            SendEvent(failure);
        else if (!creatorActorNumber.IsNone)
            creatorActorNumber.Value = netView!.CreatorActorNumber;
        Finish();
    }
}
