using Splashmoor.Engine.Core;
using Splashmoor.Game.Bridge;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>
/// Loads a scene by name, or else by build number, through the client: it holds back network messages while the
/// scene loads, and with automatic scene sync the room follows the master client.
/// </summary>
[ContentType]
internal sealed class NetLoadLevel : NetActionBase
{
    public FsmString levelName = FsmVariable.None<FsmString>();
    public FsmInt orLevelNumber = FsmVariable.None<FsmInt>();

    public override void OnEnter()
    {
        var client = NetClient.Of(Fsm.World);
        if (!levelName.IsNone)
            client.LoadLevel(levelName.Value);
        else if (!orLevelNumber.IsNone)
            client.LoadLevel(orLevelNumber.Value);
        Finish();
    }
}
