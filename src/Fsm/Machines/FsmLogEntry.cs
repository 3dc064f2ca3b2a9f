namespace Splashmoor.Fsm.Machines;

/// <summary>One entry of a machine's own log, with the state and action that wrote it.</summary>
public sealed record FsmLogEntry(FsmLogLevel Level, string Text, string? StateName, string? ActionName, int Frame);
