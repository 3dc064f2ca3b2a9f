namespace Splashmoor.Server.State;

/// <summary>This master's counts, summed with those of the region's other masters, and where those masters are.</summary>
internal interface IMasterStats : IDisposable
{
    /// <summary>Masters that are alive, this one among them once it listens.</summary>
    IReadOnlyList<MasterAddress> Masters { get; }

    /// <summary>This master's counts added to the latest counts of the others.</summary>
    MasterCounts Summed(MasterCounts mine);

    void Tick(long nowMs, MasterCounts mine);
}
