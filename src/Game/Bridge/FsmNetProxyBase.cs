using Splashmoor.Engine.Core;
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Bridge;

/// <summary>
/// The base of the scene proxy and the object proxy: both send the remote state-machine events "rpc" (an event name)
/// and "rpc_s" (an event name and a string) through the network view on their own object, to a player or a target group.
/// </summary>
internal abstract class FsmNetProxyBase : NetCallbackTarget
{
    internal const string Plain = "rpc";
    internal const string WithString = "rpc_s";

    private protected FsmNetProxyBase(bool logMessageInfo)
    {
        LogMessageInfo = logMessageInfo;
    }

    public bool debug = true;

    /// <summary>Enables the lines of the remote events sent and received.</summary>
    public bool LogMessageInfo;

    public void NetRpcBroadcastFsmEvent(Player player, string eventName)
    {
        if (LogMessageInfo)
            World.Log.Info("RPC to send global Fsm Event:" + eventName + " to player:" + player);
        View?.Rpc(Plain, player, eventName);
    }

    public void NetRpcFsmBroadcastEventWithString(Player player, string eventName, string stringData)
    {
        if (LogMessageInfo)
            World.Log.Info("RPC to send string:" + stringData + " with global Fsm Event:" + eventName + " to player:" + player);
        View?.Rpc(WithString, player, eventName, stringData);
    }

    public void NetRpcBroadcastFsmEvent(RpcTarget target, string eventName)
    {
        if (LogMessageInfo)
            World.Log.Info("RPC to send global Fsm Event:" + eventName + " to target:" + target, this);
        View?.Rpc(Plain, target, eventName);
    }

    public void NetRpcBroadcastFsmEventWithString(RpcTarget target, string eventName, string stringData)
    {
        if (LogMessageInfo)
            World.Log.Info("RPC to send string:" + stringData + "  with global Fsm Event:" + eventName + " to target:" + target);
        View?.Rpc(WithString, target, eventName, stringData);
    }

    /// <summary>The network view on this object; without one nothing is sent.</summary>
    private protected NetworkView? View => GetComponent<NetworkView>().OrNone();
}
