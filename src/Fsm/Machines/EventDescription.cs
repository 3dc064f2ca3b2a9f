/*
 * Pairs an event's name with its global flag, compared by value.
 */
namespace Splashmoor.Fsm.Machines;

public sealed record EventDescription(string Name, bool IsGlobal);
