namespace Splashmoor.Fsm.Machines;

/// <summary>On an event of this name, the machine goes to the named state.</summary>
public sealed class FsmTransition
{
    internal FsmTransition(string eventName, string toState)
    {
        EventName = eventName;
        ToStateName = toState;
    }

    public string EventName { get; }

    public string ToStateName { get; }

    /// <summary>The target, once the machine has resolved it.</summary>
    internal FsmState? ToState { get; set; }

    public override string ToString() => EventName + " -> " + ToStateName;
}
