using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Holds back what arrives from the network while false; dispatches it again once true.</summary>
[ContentType]
internal sealed class NetSetIsMessageQueueRunning : FsmStateAction
{
    public FsmBool isMessageQueueRunning = FsmVariable.None<FsmBool>();

    public override void OnEnter()
    {
        NetClient.Of(Fsm.World).IsMessageQueueRunning = isMessageQueueRunning.Value;
        Finish();
    }
}
