/*
 * Answers for one master alone: its own counts are the sum, and its address is asked of the
 * delegate at each read.
 */
namespace Splashmoor.Server.State;

/// <summary>A master alone in its region.</summary>
internal sealed class InMemoryMasterStats(Func<MasterAddress?> self) : IMasterStats
{
    public IReadOnlyList<MasterAddress> Masters => self() is { } address ? [address] : [];

    public MasterCounts Summed(MasterCounts mine) => mine;

    public void Tick(long nowMs, MasterCounts mine) { }

    public void Dispose() { }
}
