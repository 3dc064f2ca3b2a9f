using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Tells whether an object's network view belongs to the scene (placed in it, or a room object) rather than to a player.</summary>
[ContentType]
internal sealed class NetViewGetIsSceneView : NetComponentActionBase<NetworkView>
{
    public FsmOwnerDefault gameObject = new();

    public FsmBool isSceneView = FsmVariable.None<FsmBool>();

    public FsmEvent? isSceneViewEvent;

    public FsmEvent? isNotSceneViewEvent;

    public FsmEvent? failure;

    public override void OnEnter()
    {
        if (!UpdateCache(ResolveOwner(gameObject)))
        {
            SendEvent(failure);
        }
        else
        {
            var scene = netView!.IsSceneView;
            if (!isSceneView.IsNone)
                isSceneView.Value = scene;
            SendEvent(scene ? isSceneViewEvent : isNotSceneViewEvent);
        }
        Finish();
    }
}
