using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Runtime;

/// <summary>The state-machine runtime of the world being stepped.</summary>
public static class StateMachines
{
    public static FsmRuntime Runtime => FsmRuntime.Of(World.Current);

    public static IReadOnlyList<StateMachine> All => Runtime.Machines;

    public static FsmEventData EventData => Runtime.EventData;

    /// <summary>Sends a global event by name to every state machine, with <paramref name="data"/> as the event data when given.</summary>
    public static void Broadcast(string eventName, FsmEventData? data = null) => Runtime.Broadcast(eventName, data);

    public static void SendToObject(GameObject gameObject, string eventName, bool includeChildren, FsmEventData? data = null) =>
        Runtime.SendToObject(gameObject, eventName, includeChildren, data);

    public static void SendToMachine(GameObject gameObject, string fsmName, string eventName, FsmEventData? data = null) =>
        Runtime.SendToMachine(gameObject, fsmName, eventName, data);
}
