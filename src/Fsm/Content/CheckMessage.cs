namespace Splashmoor.Fsm.Content;

/// <summary>One finding of the content check: where it is and what is wrong.</summary>
public sealed record CheckMessage(string File, string? Machine, string? State, string? Action, string Message)
{
    public override string ToString()
    {
        var where = string.Join(" / ", new[] { Machine, State, Action }.Where(s => !string.IsNullOrEmpty(s)));
        return where.Length == 0 ? $"{File}: {Message}" : $"{File}: {where}: {Message}";
    }
}
