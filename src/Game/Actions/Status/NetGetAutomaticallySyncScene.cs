/*
 * On entry, reads the client's scene-sync setting once, stores it when a variable is given, sends
 * the event for its value and finishes. A later change of the setting is seen only when the state
 * is entered again.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Tells whether the client loads the master client's level by itself while in a room.</summary>
[ContentType]
internal sealed class NetGetAutomaticallySyncScene : NetActionBase
{
    public FsmBool automaticallySyncScene = FsmVariable.None<FsmBool>();

    public FsmEvent? isAutomaticallySyncSceneEvent;

    public FsmEvent? isNotAutomaticallySyncSceneEvent;

    public override void OnEnter()
    {
        var sync = NetClient.Of(Fsm.World).AutomaticallySyncScene;
        // Only the store depends on the variable; the event below is sent with or without it.
        if (!automaticallySyncScene.IsNone)
            automaticallySyncScene.Value = sync;
        SendEvent(sync ? isAutomaticallySyncSceneEvent : isNotAutomaticallySyncSceneEvent);
        Finish();
    }
}
