using Splashmoor.Engine.Core;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Disconnects the client, which also leaves any room.</summary>
[ContentType]
internal sealed class NetDisconnect : NetActionBase
{
    public override void OnEnter()
    {
        NetClient.Of(Fsm.World).Disconnect();
        Finish();
    }
}
