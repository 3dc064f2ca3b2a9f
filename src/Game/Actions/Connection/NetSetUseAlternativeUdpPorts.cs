using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>Sets whether the client's next UDP connection to the service goes to the alternative ports.</summary>
[ContentType]
internal sealed class NetSetUseAlternativeUdpPorts : FsmStateAction
{
    public FsmBool useAlternativeUdpPorts = FsmVariable.None<FsmBool>();

    public override void OnEnter()
    {
        NetClient.Of(Fsm.World).UseAlternativeUdpPorts = useAlternativeUdpPorts.Value;
        Finish();
    }
}
