using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Runtime;
using Splashmoor.Net;

namespace Splashmoor.Game.Bridge;

/// <summary>The once-a-frame comparison of the client's state that the relay and the scene proxy each run.</summary>
internal static class ClientStateWatch
{
    /// <summary>On a change: logs it when <paramref name="debug"/>, stores it in <paramref name="last"/> and broadcasts its event, where it has one.</summary>
    public static void Update(World world, ref ClientState last, bool debug, string linePrefix)
    {
        var current = NetClient.Of(world).State;
        if (current == last)
            return;
        if (debug)
            world.Log.Info(linePrefix + "Net.NetworkClientState changed from '" + last + "' to '" + current + "'");
        last = current;
        if (FsmNetLUT.ClientStateEnumEvents.TryGetValue(current, out var eventName))
            FsmRuntime.Of(world).Broadcast(eventName);
    }
}
