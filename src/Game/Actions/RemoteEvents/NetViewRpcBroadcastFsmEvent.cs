using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Actions.RemoteEvents;

/// <summary>
/// Sends a global event, with a string when one is given, to a target group of the room: through the scene proxy to
/// every machine there, or through an object's proxy to the machines on that object's copies.
/// </summary>
[ContentType]
internal sealed class NetViewRpcBroadcastFsmEvent : NetActionBase
{
    public FsmEnum rpcTargets = new(typeof(RpcTarget)) { IsNone = true };

    /// <summary>Broadcast to all (the scene proxy) or a game object (its object proxy); its exclude-self flag has no effect.</summary>
    public FsmEventTarget eventTarget = FsmEventTarget.BroadcastAll();

    public FsmEvent? remoteEvent;

    /// <summary>Sent along only when it is given and not empty.</summary>
    public FsmString stringData = FsmVariable.None<FsmString>();

    /// <summary>The target group read at the last run.</summary>
    internal RpcTarget _rpcTargets;

    public override void OnEnter()
    {
        Send();
        Finish();
    }

    public override string ErrorCheck() =>
        eventTarget?.target is not (FsmEventTargetKind.BroadcastAll or FsmEventTargetKind.GameObject) ? "eventTarget can be either BroadcastAll or GameObject "
        : eventTarget.excludeSelf?.Value == true ? "exclude Self has no effect in this case, send an rpc with RPCTarget set to Others"
        : remoteEvent is null ? "Remote Event not set"
        : string.Empty;

    private void Send()
    {
        if (remoteEvent is { IsGlobal: false })
            return;
        if (FsmNetProxy.InstanceIn(Fsm.World) is not { } sceneProxy)
        {
            Fsm.World.Log.Error("FsmNetProxy is missing in the scene");
            return;
        }
        _rpcTargets = rpcTargets.Value is RpcTarget target ? target : RpcTarget.All;
        // Without an event there is nothing to raise on the receivers; the configuration check tells of it.
        if (remoteEvent is null)
            return;
        FsmNetProxyBase? sender = eventTarget?.target switch
        {
            FsmEventTargetKind.BroadcastAll => sceneProxy,
            FsmEventTargetKind.GameObject => ResolveOwner(eventTarget.gameObject)?.GetComponent<FsmNetGameObjectProxy>(),
            _ => null,
        };
        if (sender is null)
            return;
        if (RemoteEventString.IsGiven(stringData))
            sender.NetRpcBroadcastFsmEventWithString(_rpcTargets, remoteEvent.Name, stringData.Value);
        else
            sender.NetRpcBroadcastFsmEvent(_rpcTargets, remoteEvent.Name);
    }
}
