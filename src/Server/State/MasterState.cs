using Splashmoor.Server.Transport;

namespace Splashmoor.Server.State;

/// <summary>What a master keeps beyond its own sessions: the room index, presence and the region's counts.</summary>
internal sealed record MasterState(IRoomIndex Index, IPresence Presence, IMasterStats Stats) : IDisposable
{
    public static MasterState InMemory(ServerSettings settings, ServerClock clock, Func<MasterAddress?> self) =>
        new(new InMemoryRoomIndex(settings, clock), new InMemoryPresence(), new InMemoryMasterStats(self));

    public void Dispose()
    {
        Index.Dispose();
        Presence.Dispose();
        Stats.Dispose();
    }
}
