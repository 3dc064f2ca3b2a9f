namespace Splashmoor.Server.Matchmaking.Filters;

/// <summary>One side of a comparison: a property looked up in the room, or a value written in the filter.</summary>
internal readonly struct FilterOperand
{
    private readonly string? _property;
    private readonly FilterValue _literal;

    private FilterOperand(string? property, FilterValue literal)
    {
        _property = property;
        _literal = literal;
    }

    public static FilterOperand Property(string name) => new(name, default);

    public static FilterOperand Literal(FilterValue value) => new(null, value);

    public FilterValue Resolve(IReadOnlyDictionary<string, object?> properties) =>
        _property is null
            ? _literal
            : properties.TryGetValue(_property, out var value) ? FilterValue.From(value) : FilterValue.Missing;
}
