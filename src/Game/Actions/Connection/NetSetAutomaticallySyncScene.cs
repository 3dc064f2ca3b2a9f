using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Sets whether the clients of a room load the scene that the master client loads.</summary>
[ContentType]
internal sealed class NetSetAutomaticallySyncScene : FsmStateAction
{
    public FsmBool AutomaticallySyncScene = new(false);

    public override void OnEnter()
    {
        if (AutomaticallySyncScene.IsNone)
            LogError("AutomaticallySyncScene is undefined");
        else
            NetClient.Of(Fsm.World).AutomaticallySyncScene = AutomaticallySyncScene.Value;
        Finish();
    }
}
