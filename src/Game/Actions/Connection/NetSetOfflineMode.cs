using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Switches the client's offline mode, in which it plays a room of its own without any connection.</summary>
[ContentType]
internal sealed class NetSetOfflineMode : FsmStateAction
{
    public FsmBool offlineMode = FsmVariable.None<FsmBool>();

    public override void OnEnter()
    {
        NetClient.Of(Fsm.World).OfflineMode = offlineMode.Value;
        Finish();
    }
}
