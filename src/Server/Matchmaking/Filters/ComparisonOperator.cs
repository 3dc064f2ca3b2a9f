/*
 * Orderings that FilterValue.Compare tests; Equal is the default value, so non-operator tokens
 * carry it.
 */
namespace Splashmoor.Server.Matchmaking.Filters;

internal enum ComparisonOperator
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}
