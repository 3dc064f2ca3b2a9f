using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Runtime;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

/// <summary>
/// The proxy on a networked object: it carries remote state-machine events through the object's own view to the
/// machines on the object's copies and their children, and tells those machines, once, who created the object.
/// </summary>
[ContentType]
internal sealed class FsmNetGameObjectProxy : FsmNetProxyBase, INetInstantiateCallback
{
    public FsmNetGameObjectProxy() : base(logMessageInfo: true)
    {
    }

    /// <summary>The message info of the object's network instantiation.</summary>
    public NetMessageInfo _lastCallbackInfo = NetMessageInfo.Empty;

    public void OnNetInstantiate(NetMessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _lastCallbackInfo = info;
        if (debug)
        {
            World.Log.Info(info.IsEmpty ? "Fsm Net proxy:OnNetInstantiate with no NetMessageInfo"
                : info.Sender is { } sender ? "Fsm Net proxy:OnNetInstantiate " + sender.NickName
                : "Fsm Net proxy:OnNetInstantiate with no sender info");
        }
        Invoke(sendNetInstantiationFsmEvent, 0.1f);
    }

    /// <summary>Sends "NET / ON NET INSTANTIATE" to the machines on this object and its children, with the creator's nick name and actor number as event data.</summary>
    public void sendNetInstantiationFsmEvent()
    {
        var eventName = FsmNetLUT.CallbacksEvents[NetCallbacks.OnNetInstantiate];
        if (debug)
            World.Log.Info("sending " + eventName + " event to " + GameObject.Name);
        // Without a sender, the view's creator stands for it (0 for a room object), with no nick name.
        var sender = _lastCallbackInfo.Sender;
        var actorNumber = sender?.ActorNumber ?? View?.CreatorActorNumber ?? 0;
        var nickName = sender?.NickName ?? string.Empty;
        var data = FsmNetProxy.DataText([new("ActorNumber", actorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("NickName", nickName)]);
        World.Log.Info(FsmNetProxy.BroadcastLine("FsmNetGameObjectProxy", nameof(NetCallbacks.OnNetInstantiate), eventName, data), this);
        FsmRuntime.Of(World).SendToObject(GameObject, eventName, includeChildren: true, new FsmEventData { StringData = nickName, IntData = actorNumber });
    }

    protected override void Awake()
    {
        World.Log.Info("Player awake", this);
        var host = World.Find(FsmNetProxy.ObjectName);
        if (host is null)
        {
            World.Log.Error("Working with net network require that you add a 'Fsm Net Proxy' component to the gameObject. You can do so from the menu 'Fsm Net/components/Add net proxy to scene'");
            return;
        }
        if (host.GetComponent<FsmNetProxy>() is not { } proxy)
            return;
        debug = proxy.debug;
        LogMessageInfo = proxy.LogMessageInfo;
        proxy.SanitizeGameObject(GameObject);
    }

    [NetRpc(Plain)]
    private void rpc(string eventName, NetMessageInfo info)
    {
        if (LogMessageInfo)
            World.Log.Info("RPC Received for owner+" + View?.OwnerActorNumber + " for global event '" + eventName + "' info:" + info, this);
        FsmRuntime.Of(World).SendToObject(GameObject, eventName, includeChildren: true);
    }

    [NetRpc(WithString)]
    private void rpc_s(string eventName, string stringData, NetMessageInfo info)
    {
        FsmRuntime.Of(World).EventData.StringData = stringData;
        rpc(eventName, info);
    }
}
