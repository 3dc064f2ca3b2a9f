/*
 * Receives the remote events that FsmNetProxyBase sends and broadcasts them to the state machines
 * of this world, where the object proxy reaches only its own object and children. The handlers are
 * found by the names in Plain and WithString, and their leading parameters must match the
 * arguments sent there.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Runtime;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Bridge;

internal sealed partial class FsmNetProxy
{
    /// <summary>
    /// Validates an object template before it is instantiated over the network: false for none; one without an object
    /// proxy passes, with an error line.
    /// </summary>
    public bool ValidatePreFlightCheckOnGameObject(GameObject? go)
    {
        if (go is null)
            return false;
        if (go.GetComponent<FsmNetGameObjectProxy>() is null)
            World.Log.Error("Instanciating a GameObject with net network require that you add a 'FsmNetGameObjectProxy' component to the gameObject");
        return true;
    }

    [NetRpc(Plain)]
    private void rpc(string eventName, NetMessageInfo info)
    {
        if (LogMessageInfo)
            World.Log.Info("RPC Received for global event '" + eventName + "' info:" + info, this);
        lastMessageNetPlayer = info.Sender;
        FsmRuntime.Of(World).Broadcast(eventName);
    }

    [NetRpc(WithString)]
    private void rpc_s(string eventName, string stringData, NetMessageInfo info)
    {
        if (LogMessageInfo)
            World.Log.Info(info.Sender?.NickName + " sent RPC string:" + stringData + " from Fsm Event:" + eventName);
        lastMessageNetPlayer = info.Sender;
        var runtime = FsmRuntime.Of(World);
        // Stored before the broadcast, as is the sender, so that a machine reacting to the event
        // can already read both.
        runtime.EventData.StringData = stringData;
        runtime.Broadcast(eventName);
    }
}
