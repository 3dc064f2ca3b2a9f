/*
 * Plain negation, so NOT over a comparison with a missing property is true.
 */
namespace Splashmoor.Server.Matchmaking.Filters;

internal sealed class NotNode(FilterNode operand) : FilterNode
{
    public override bool Evaluate(IReadOnlyDictionary<string, object?> properties) => !operand.Evaluate(properties);
}
