using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Sets the local player's nick name, which the room learns of when there is one.</summary>
[ContentType]
internal sealed class NetSetNickName : FsmStateAction
{
    public FsmString nickName = FsmVariable.None<FsmString>();

    public override void OnEnter()
    {
        if (nickName.IsNone)
            LogError("NickName undefined");
        else
            NetClient.Of(Fsm.World).NickName = nickName.Value;
        Finish();
    }
}
