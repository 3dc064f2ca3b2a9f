/*
 * Carries a transition as two names, with no link to the live states.
 */
namespace Splashmoor.Fsm.Machines;

public sealed record TransitionDescription(string EventName, string ToState);
