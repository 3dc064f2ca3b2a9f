namespace Splashmoor.Server.Matchmaking.Filters;

/// <param name="Position">1-based character position of the token's start, as players count.</param>
/// <param name="Source">The token as written, for error messages.</param>
/// <param name="Text">The property name or the text value, unquoted.</param>
internal readonly record struct FilterToken(
    FilterTokenKind Kind,
    int Position,
    string Source,
    string? Text = null,
    decimal Number = 0,
    ComparisonOperator Operator = default)
{
    public string Describe() => Kind == FilterTokenKind.End
        ? "the end of the filter"
        : "'" + (Source.Length > 24 ? Source[..24] + "…" : Source) + "'";
}
