/*
 * Carries a state's name, action names and transitions as read-only data.
 */
namespace Splashmoor.Fsm.Machines;

public sealed record StateDescription(string Name, IReadOnlyList<string> Actions, IReadOnlyList<TransitionDescription> Transitions);
