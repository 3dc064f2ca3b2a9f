namespace Splashmoor.Server.Matchmaking.Filters;

/// <summary>A chain of AND, held flat so that a long chain does not make a deep tree.</summary>
internal sealed class AllOfNode(FilterNode[] operands) : FilterNode
{
    public override bool Evaluate(IReadOnlyDictionary<string, object?> properties)
    {
        foreach (var operand in operands)
        {
            if (!operand.Evaluate(properties))
            {
                return false;
            }
        }

        return true;
    }
}
