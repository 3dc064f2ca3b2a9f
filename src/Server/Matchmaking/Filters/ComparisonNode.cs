/*
 * Resolves both operands afresh for each room; a missing property makes even NotEqual false.
 */
namespace Splashmoor.Server.Matchmaking.Filters;

internal sealed class ComparisonNode(FilterOperand left, ComparisonOperator op, FilterOperand right) : FilterNode
{
    public override bool Evaluate(IReadOnlyDictionary<string, object?> properties) =>
        FilterValue.Compare(left.Resolve(properties), op, right.Resolve(properties));
}
