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

    /// <summary>Sends a global event by name to every state machine.</summary>
    public static void Broadcast(string eventName) => Runtime.Broadcast(eventName);

    public static void SendToObject(GameObject gameObject, string eventName, bool includeChildren) =>
        FsmRuntime.SendToObject(gameObject, eventName, includeChildren);

    public static void SendToMachine(GameObject gameObject, string fsmName, string eventName) =>
        FsmRuntime.SendToMachine(gameObject, fsmName, eventName);
}
