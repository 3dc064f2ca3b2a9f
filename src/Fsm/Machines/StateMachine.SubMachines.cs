namespace Splashmoor.Fsm.Machines;

public sealed partial class StateMachine
{
    /// <summary>How deep sub-machines may nest, which stops a machine that runs itself.</summary>
    public const int MaxSubMachineDepth = 16;

    private readonly List<StateMachine> _subMachines = [];

    /// <summary>The machine that runs this one as a sub-machine; none for a machine of its own.</summary>
    public StateMachine? Host { get; private set; }

    /// <summary>The sub-machines this machine is running, in the order they started.</summary>
    public IReadOnlyList<StateMachine> SubMachines => _subMachines;

    /// <summary>
    /// True once the machine has finished every action of a state that has no transitions of its own
    /// and no transition on "FINISHED": what a host waits for.
    /// </summary>
    public bool IsComplete { get; private set; }

    /// <summary>Builds a sub-machine on this machine's object from the template and enters its start state at once; none when that nests too deep.</summary>
    internal StateMachine? StartSubMachine(FsmTemplate template)
    {
        var depth = 1;
        for (var host = Host; host is not null; host = host.Host)
            depth++;
        if (depth > MaxSubMachineDepth)
        {
            var message = $"State machine '{FsmName}' on '{GameObject.Name}' cannot run '{template.Name}': sub-machines nest more than {MaxSubMachineDepth} deep";
            Log.Error(message);
            World.Log.Error(message, this);
            return null;
        }
        var sub = GameObject.AddComponent<StateMachine>();
        // The host steps it from now on; the object's own frame calls leave it alone.
        sub.Host = this;
        _subMachines.Add(sub);
        template.BuildInto(sub);
        sub.Begin();
        return sub;
    }

    /// <summary>Leaves the sub-machine's state and takes it off the object; it takes no events afterwards.</summary>
    internal void StopSubMachine(StateMachine sub)
    {
        _subMachines.Remove(sub);
        sub.Destroy();
    }

    private void SendToSubMachines(string eventName, StateMachine? exclude)
    {
        if (_subMachines.Count == 0) return;
        // A copy, since a sub-machine's transition may stop it or start another.
        foreach (var sub in _subMachines.ToArray())
            if (sub != exclude && !sub.IsDestroyed)
                sub.SendEvent(eventName);
    }
}
