using System.Buffers;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Runtime;

/// <summary>The state machines of one world, in the order they were enabled, and the shared event data.</summary>
public sealed class FsmRuntime
{
    private readonly List<StateMachine> _machines = [];

    private FsmRuntime() { }

    /// <summary>The runtime of <paramref name="world"/>, made on first use.</summary>
    public static FsmRuntime Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new FsmRuntime());
    }

    /// <summary>Every enabled state machine of the world, running sub-machines included.</summary>
    public IReadOnlyList<StateMachine> Machines => _machines;

    /// <summary>Written by a sender just before a send, read by the receivers while they handle the event.</summary>
    public FsmEventData EventData { get; } = new();

    /// <summary>Sends the event to every machine, in list order, except <paramref name="exclude"/>; <paramref name="data"/>, when given, is copied into the shared event data first.</summary>
    public void Broadcast(string eventName, FsmEventData? data = null, StateMachine? exclude = null)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Write(data);
        var count = _machines.Count;
        // A snapshot, so that machines enabled or destroyed by the event do not disturb this pass.
        var snapshot = ArrayPool<StateMachine>.Shared.Rent(count);
        _machines.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var machine = snapshot[i];
                if (machine != exclude && !machine.IsDestroyed)
                    machine.SendEvent(eventName);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<StateMachine>.Shared.Return(snapshot);
        }
    }

    /// <summary>Sends the event to the machines on <paramref name="gameObject"/>, and on its children when asked.</summary>
    public void SendToObject(GameObject gameObject, string eventName, bool includeChildren, FsmEventData? data = null, StateMachine? exclude = null)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        Write(data);
        foreach (var machine in MachinesOn(gameObject, includeChildren))
            if (machine != exclude && !machine.IsDestroyed)
                machine.SendEvent(eventName);
    }

    /// <summary>Sends the event to the machines named <paramref name="fsmName"/> on <paramref name="gameObject"/>.</summary>
    public void SendToMachine(GameObject gameObject, string fsmName, string eventName, FsmEventData? data = null, StateMachine? exclude = null)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        Write(data);
        foreach (var machine in MachinesOn(gameObject, includeChildren: false))
            if (machine.FsmName == fsmName && machine != exclude && !machine.IsDestroyed)
                machine.SendEvent(eventName);
    }

    /// <summary>
    /// The enabled machines on an active object (and its active children, depth first), collected before any of them runs.
    /// Sub-machines are left out: they are reached through the machine that runs them.
    /// </summary>
    public static IReadOnlyList<StateMachine> MachinesOn(GameObject gameObject, bool includeChildren)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var found = new List<StateMachine>();
        Collect(gameObject, includeChildren, found);
        return found;
    }

    private void Write(FsmEventData? data)
    {
        if (data is not null)
            EventData.CopyFrom(data);
    }

    private static void Collect(GameObject gameObject, bool includeChildren, List<StateMachine> found)
    {
        if (!gameObject.IsAlive() || !gameObject.ActiveInHierarchy) return;
        foreach (var component in gameObject.Components)
            if (component is StateMachine { Enabled: true, Host: null } machine)
                found.Add(machine);
        if (!includeChildren) return;
        foreach (var child in gameObject.Transform.Children)
            Collect(child.GameObject, includeChildren, found);
    }

    internal void Register(StateMachine machine)
    {
        if (!_machines.Contains(machine))
            _machines.Add(machine);
    }

    internal void Unregister(StateMachine machine) => _machines.Remove(machine);
}
