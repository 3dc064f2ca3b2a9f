namespace Splashmoor.Fsm.Machines;

/// <summary>Something in a machine's definition that does not resolve, and where.</summary>
internal sealed record DefinitionProblem(string? State, string? Action, string Message)
{
    public override string ToString() =>
        (State is null ? "" : $"state '{State}', ") + (Action is null ? "" : $"action {Action}: ") + Message;
}
