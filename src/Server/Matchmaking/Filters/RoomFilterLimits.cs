namespace Splashmoor.Server.Matchmaking.Filters;

/// <summary>
/// Bounds on a room filter, so that no filter a client sends can exhaust the stack or make
/// matchmaking slow. Bindable from configuration.
/// </summary>
internal sealed class RoomFilterLimits
{
    public static RoomFilterLimits Default { get; } = new();

    /// <summary>Longest filter text accepted, in characters.</summary>
    public int MaxLength { get; init; } = 1024;

    /// <summary>Deepest nesting of parentheses accepted.</summary>
    public int MaxDepth { get; init; } = 16;
}
