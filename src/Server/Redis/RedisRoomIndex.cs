/*
 * Keeps a local copy of the region's rooms and sends every claim to Redis to be decided. The
 * constructor subscribes to the directory channel and then asks for a snapshot; after that,
 * channel messages and Reserve answers both pass through Apply, which keeps the copy's versions in
 * order. Tick, called regularly, drives the attached publishers and a periodic sweep that also
 * refreshes the list of game servers. Results arrive later through callbacks that RedisStore posts
 * to the server thread.
 */
using Splashmoor.Server.Rooms;
using Splashmoor.Server.State;
using StackExchange.Redis;

namespace Splashmoor.Server.Redis;

/// <summary>
/// The region's directory in Redis, seen by one of its masters: claims run as scripts in Redis, which alone decides
/// them; listing and the lobby filter read this master's copy, fed by the directory channel.
/// </summary>
internal sealed partial class RedisRoomIndex : IRoomIndex
{
    private const int SweepIntervalMs = 250;
    private const int ReservationsPerSweep = 1000;

    private readonly RedisStore _store;
    private readonly ServerSettings _settings;
    private readonly List<RedisRoomPublisher> _attached = [];
    private GameServerAddress[] _gameServers = [];
    private long _nextSweepMs;

    public RedisRoomIndex(RedisStore store, ServerSettings settings)
    {
        _store = store;
        _settings = settings;
        // Subscribing comes before the snapshot, so that changes made while it is being read
        // arrive over the channel instead of being missed.
        _store.Subscribe(_store.DirectoryChannel, OnFeed);
        _store.Restored += Resync;
        Resync();
    }

    public RoomTable Rooms { get; } = new();

    public IReadOnlyCollection<GameServerAddress> GameServers => _gameServers;

    public IHostedRooms Attach(GameServerAddress server)
    {
        var publisher = new RedisRoomPublisher(_store, _settings, server);
        _attached.Add(publisher);
        // Sends the first beat now, and before it the Leave that clears rooms of an earlier
        // process at this address. It has to precede any Publish, or that Leave would clear new
        // rooms as well.
        publisher.Tick(0);
        return publisher;
    }

    public void Reserve(RoomListing room, Action<ClaimResult, RoomListing?> done) =>
        _store.Run<(ClaimResult, DirectoryEntry?)>(
            RedisScript.Reserve,
            [room.GameServer.Id, room.Name, _settings.JoinTokenLifetimeMs, (int)room.MaxPlayers, DirectoryEntry.Encode(room)],
            r =>
            {
                var answer = (RedisResult[])r!;
                var code = (int)answer[0];
                if (code == 2)
                {
                    return (ClaimResult.NotFound, null);
                }

                // Code 0 means this call reserved the room; any other code that comes with a
                // readable room counts as taken. An entry that does not parse becomes Unavailable,
                // whatever the code.
                return DirectoryEntry.TryParse((byte[])answer[1]!, out var entry) && entry.Listing is not null
                    ? (code == 0 ? ClaimResult.Claimed : ClaimResult.Taken, entry)
                    : (ClaimResult.Unavailable, null);
            },
            answer =>
            {
                var (result, entry) = answer;
                // Applied before done runs, so the caller finds the room in Rooms without waiting
                // for the channel to deliver it.
                if (entry is { } held)
                {
                    Apply(held);
                }

                done(result, entry?.Listing);
            },
            (ClaimResult.Unavailable, null));

    /// <summary>
    /// The outcome is Redis's alone; the local copy is neither consulted nor changed. Codes other
    /// than 0, 3 and 4 count as not found, while a failed call gives Unavailable.
    /// </summary>
    public void Claim(RoomListing room, string userId, Action<ClaimResult> done) =>
        _store.Run(
            RedisScript.Claim,
            [room.Name, userId, _settings.ReservationTtlMs],
            r => (int)r switch
            {
                0 => ClaimResult.Claimed,
                3 => ClaimResult.Full,
                4 => ClaimResult.Closed,
                _ => ClaimResult.NotFound,
            },
            done,
            ClaimResult.Unavailable);

    public void Tick(long nowMs)
    {
        // Disposed publishers are dropped first. The rest are ticked on every call, since each
        // keeps its own beat time; only the sweep below is held back by _nextSweepMs.
        _attached.RemoveAll(p => p.IsDisposed);
        foreach (var publisher in _attached)
        {
            publisher.Tick(nowMs);
        }

        if (nowMs < _nextSweepMs)
        {
            return;
        }

        // Every master sweeps; the script decides each expiry once, so running it twice costs only the call.
        _nextSweepMs = nowMs + Math.Min(SweepIntervalMs, _settings.LivenessTtlMs / 4);
        // The answer lists game server addresses, sorted by Id; those that do not parse are left
        // out. A failed sweep gives null and keeps the previous list, so a brief outage does not
        // empty it.
        _store.Run(
            RedisScript.Sweep,
            [ReservationsPerSweep],
            r => ((RedisResult[])r!).Select(s => GameServerAddress.TryParse((string)s!, out var a) ? a : null).OfType<GameServerAddress>().Order(AddressOrder.Instance).ToArray(),
            live => _gameServers = live ?? _gameServers,
            null);
    }

    /// <summary>
    /// Each publisher sends its Leave through the store, so the store must be disposed after this
    /// index.
    /// </summary>
    public void Dispose()
    {
        foreach (var publisher in _attached)
        {
            publisher.Dispose();
        }

        _attached.Clear();
    }

    private sealed class AddressOrder : IComparer<GameServerAddress>
    {
        public static readonly AddressOrder Instance = new();

        /// <summary>
        /// Ordinal comparison gives the same order on every machine, whatever its culture.
        /// </summary>
        public int Compare(GameServerAddress? x, GameServerAddress? y) => string.CompareOrdinal(x?.Id, y?.Id);
    }
}
