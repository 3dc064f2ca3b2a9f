namespace Splashmoor.Fsm.Machines;

/// <summary>How to build a machine afresh: a sub-machine is built from it each time its state is entered.</summary>
public sealed class FsmTemplate
{
    private readonly Action<StateMachine> _build;

    /// <summary>A template whose <paramref name="build"/> fills an empty machine with states, variables and events.</summary>
    public FsmTemplate(string name, Action<StateMachine> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    /// <summary>Where the machine comes from, for messages.</summary>
    public string Name { get; }

    /// <summary>The machine file it was read from; none when written inline or in code.</summary>
    internal string? File { get; init; }

    internal void BuildInto(StateMachine fsm) => _build(fsm);

    public override string ToString() => Name;
}
