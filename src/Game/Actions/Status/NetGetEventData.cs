using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Actions.Status;

/// <summary>
/// Reads the data of the relay's last callback when it is of the kind asked for. Only a disconnection's cause can be
/// read, and only while the disconnection is the last callback the relay broadcast.
/// </summary>
[ContentType]
internal sealed class NetGetEventData : NetActionBase
{
    public NetCallbacksWithData net2Event = NetCallbacksWithData.OnDisconnected;

    public FsmEnum cause = new(typeof(DisconnectCause)) { IsNone = true };

    public FsmEvent? successEvent;

    public FsmEvent? failureEvent;

    /// <summary>Whether the last run found the data.</summary>
    internal bool _ok;

    public override void OnEnter()
    {
        _ok = false;
        // Without a relay nothing has been recorded, so there is no data to find.
        if (net2Event == NetCallbacksWithData.OnDisconnected && FsmNetCallbacksProxy.InstanceIn(Fsm.World) is { LastCallback: NetCallbacks.OnDisconnected } relay)
        {
            cause.Value = relay.lastDisconnectCause;
            _ok = true;
        }
        SendEvent(_ok ? successEvent : failureEvent);
        Finish();
    }
}
