namespace Splashmoor.Server.Tests.Support;

/// <summary>Tests that measure the heap of this process run alone, so no other test's allocations count against them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuresMemory
{
    public const string Name = "measures memory";
}
