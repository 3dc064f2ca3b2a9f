namespace Splashmoor.Server.Matchmaking.Filters;

/// <summary>
/// A number or a text, taken from the filter or from a room's property. Numbers compare as decimals so that
/// a float property set to 0.1 equals the literal 0.1; doubles beyond the decimal range compare as doubles.
/// </summary>
internal readonly struct FilterValue
{
    private const double DecimalLimit = 7.9e28;

    private readonly decimal? _exact;
    private readonly double _approximate;
    private readonly string? _text;

    private FilterValue(decimal? exact, double approximate, string? text, bool present)
    {
        _exact = exact;
        _approximate = approximate;
        _text = text;
        IsPresent = present;
    }

    /// <summary>False for a missing property or a value of a kind the filter cannot compare.</summary>
    public bool IsPresent { get; }

    private bool IsText => _text is not null;

    public static FilterValue Missing => default;

    public static FilterValue Text(string text) => new(null, 0, text, true);

    public static FilterValue Number(decimal number) => new(number, (double)number, null, true);

    public static FilterValue From(object? value) => value switch
    {
        string s => Text(s),
        int i => Number(i),
        long l => Number(l),
        short s => Number(s),
        byte b => Number(b),
        sbyte s => Number(s),
        ushort u => Number(u),
        uint u => Number(u),
        ulong u => Number(u),
        decimal d => Number(d),
        float f => FromFloating(f, double.IsFinite(f) && Math.Abs(f) < DecimalLimit ? (decimal)f : null),
        double d => FromFloating(d, double.IsFinite(d) && Math.Abs(d) < DecimalLimit ? (decimal)d : null),
        _ => Missing,
    };

    private static FilterValue FromFloating(double value, decimal? exact) =>
        double.IsNaN(value) ? Missing : new(exact, value, null, true);

    /// <summary>Compares two values; false when either is missing or they are of different kinds.</summary>
    public static bool Compare(in FilterValue left, ComparisonOperator op, in FilterValue right)
    {
        if (!left.IsPresent || !right.IsPresent || left.IsText != right.IsText)
        {
            return false;
        }

        var order = left.IsText
            ? string.CompareOrdinal(left._text, right._text)
            : left._exact is { } l && right._exact is { } r
                ? l.CompareTo(r)
                : left._approximate.CompareTo(right._approximate);

        return op switch
        {
            ComparisonOperator.Equal => order == 0,
            ComparisonOperator.NotEqual => order != 0,
            ComparisonOperator.Less => order < 0,
            ComparisonOperator.LessOrEqual => order <= 0,
            ComparisonOperator.Greater => order > 0,
            ComparisonOperator.GreaterOrEqual => order >= 0,
            _ => false,
        };
    }
}
