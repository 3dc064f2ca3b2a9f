/*
 * Grades log entries, letting FsmLog pick out errors and warnings.
 */
namespace Splashmoor.Fsm.Machines;

public enum FsmLogLevel
{
    Info,
    Warning,
    Error,
}
