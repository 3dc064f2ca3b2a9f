namespace Splashmoor.Fsm.Machines;

/// <summary>A read-only picture of a machine: what an overlay or a graph export reads, apart from the running machine.</summary>
public sealed record StateMachineDescription(
    string Name,
    string ObjectName,
    IReadOnlyList<StateDescription> States,
    IReadOnlyList<EventDescription> Events,
    IReadOnlyList<TransitionDescription> GlobalTransitions,
    string? StartState,
    string? ActiveState,
    bool IsRunning,
    string? HostName,
    IReadOnlyList<StateMachineDescription> SubMachines);
