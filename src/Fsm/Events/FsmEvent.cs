namespace Splashmoor.Fsm.Events;

/// <summary>A named event; a global one is known to every state machine by its name and can be broadcast.</summary>
public sealed class FsmEvent
{
    public const string FinishedName = "FINISHED";

    public FsmEvent(string name, bool isGlobal = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        IsGlobal = isGlobal;
    }

    public string Name { get; }

    public bool IsGlobal { get; internal set; }

    public override string ToString() => Name;
}
