namespace Splashmoor.Server.Matchmaking.Filters;

/// <summary>
/// A room filter of the SQL lobby: comparisons of lobby-listed properties with numbers and 'texts',
/// combined with AND, OR, NOT and parentheses. Parsed by our own grammar and evaluated in memory;
/// a comparison with a missing property, or between a number and a text, is false.
/// </summary>
internal sealed class RoomFilter
{
    // Null for blank text: no condition, every room matches.
    private readonly FilterNode? _root;

    private RoomFilter(FilterNode? root) => _root = root;

    /// <summary>Parses a filter within <see cref="RoomFilterLimits.Default"/>.</summary>
    public static bool TryParse(string? text, out RoomFilter? filter, out string? error) =>
        TryParse(text, RoomFilterLimits.Default, out filter, out error);

    /// <summary>
    /// Parses a filter; null, empty or blank text gives the empty filter. On failure <paramref name="error"/>
    /// names the position and what was expected, fit to show a player.
    /// </summary>
    public static bool TryParse(string? text, RoomFilterLimits limits, out RoomFilter? filter, out string? error)
    {
        ArgumentNullException.ThrowIfNull(limits);
        filter = null;
        if (text is not null && text.Length > limits.MaxLength)
        {
            error = $"Room filter error: the filter is {text.Length} characters long; at most {limits.MaxLength} are allowed.";
            return false;
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            filter = new RoomFilter(null);
            error = null;
            return true;
        }

        try
        {
            filter = new RoomFilter(RoomFilterParser.Parse(text, limits.MaxDepth));
            error = null;
            return true;
        }
        catch (RoomFilterSyntaxException e)
        {
            error = e.Message;
            return false;
        }
    }

    public bool Matches(IReadOnlyDictionary<string, object?> lobbyProperties)
    {
        ArgumentNullException.ThrowIfNull(lobbyProperties);
        return _root?.Evaluate(lobbyProperties) ?? true;
    }
}
