/*
 * A condition tested against one room's properties; nodes hold other nodes, forming a tree.
 */
namespace Splashmoor.Server.Matchmaking.Filters;

internal abstract class FilterNode
{
    public abstract bool Evaluate(IReadOnlyDictionary<string, object?> properties);
}
