/*
 * Plays the master's server thread for a room index, so that a test can call it as if it answered
 * at once. Game servers attach on first use and publish listings, while claims and reservations
 * answer through callbacks. Publish, Claim and Reserve each hold the test in Pump until their
 * change or answer has arrived. Pump ticks the index and runs the actions queued by the Redis
 * store, all on the calling thread.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging.Abstractions;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;
using Splashmoor.Server.Redis;
using Splashmoor.Server.Rooms;
using Splashmoor.Server.State;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.Scale.Tests.Support;

/// <summary>
/// A room index as a master drives it, in memory or in Redis, with the game servers that publish to it; the
/// answers that the index posts are run on the test's thread, as the server thread would run them.
/// </summary>
internal sealed class IndexHarness : IDisposable
{
    /// <summary>
    /// Filled by the Redis store, possibly from other threads, and emptied only in Pump; it stays
    /// empty for the index in memory.
    /// </summary>
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly ServerClock _clock = new();
    private readonly RedisStore? _store;
    private readonly Dictionary<int, IHostedRooms> _servers = [];
    /// <summary>
    /// Changes heard so far per room name, by which Publish tells its own change from earlier ones.
    /// </summary>
    private readonly Dictionary<string, int> _changes = new(StringComparer.Ordinal);

    public IndexHarness(RedisServer? redis, int reservationTtlMs)
    {
        // A region of its own keeps each case apart on a shared Redis.
        Settings = new ServerSettings { Redis = redis?.ConnectionString ?? "", ReservationTtlMs = reservationTtlMs, Region = Guid.NewGuid().ToString("N") };
        if (redis is null)
        {
            Index = new InMemoryRoomIndex(Settings, _clock);
        }
        else
        {
            _store = RedisStore.Connect(Settings, _posted.Enqueue, NullLogger.Instance);
            Index = new RedisRoomIndex(_store, Settings);
        }

        Index.Rooms.Changed += (listing, _) => _changes[listing.Name] = _changes.GetValueOrDefault(listing.Name) + 1;
    }

    public ServerSettings Settings { get; }

    public IRoomIndex Index { get; }

    public GameServerAddress Server(int number)
    {
        var address = new GameServerAddress("127.0.0.1", 7000 + number);
        if (!_servers.ContainsKey(number))
        {
            _servers[number] = Index.Attach(address);
            Pump(() => Index.GameServers.Contains(address), "the game server is known alive");
        }

        return address;
    }

    /// <summary>The game server tells the room as it is now; returns once the master's copy has it.</summary>
    public void Publish(int server, string name, byte max = 0, string[]? users = null, bool open = true, string[]? expected = null)
    {
        users ??= [];
        var address = Server(server);
        // Read after Server, whose pumping may itself bring in changes of this room. With 2
        // changes seen, the wait below ends at the third.
        var seen = _changes.GetValueOrDefault(name);
        _servers[server].Publish(RoomListing.FromData(
            new RoomListingData
            {
                Name = name,
                GameVersion = "1",
                LobbyName = "",
                LobbyType = LobbyType.Default,
                IsOpen = open,
                IsVisible = true,
                MaxPlayers = max,
                ActivePlayers = users.Length,
                TakenSlots = users.Length,
                UserIds = users,
                ExpectedUsers = expected ?? [],
            },
            address));
        Pump(() => _changes.GetValueOrDefault(name) > seen, $"the copy hears of {name}");
    }

    /// <summary>
    /// Does not wait for the index to notice; the caller pumps for that.
    /// </summary>
    public void Leave(int server)
    {
        _servers[server].Dispose();
        _servers.Remove(server);
    }

    public ClaimResult Claim(string room, string user)
    {
        ClaimResult? result = null;
        // A room missing from the master's copy is claimed through a stub, so that the index
        // itself has to answer NotFound.
        var listing = Index.Rooms.Find(room) ?? Stub(room, new GameServerAddress("127.0.0.1", 7001));
        Index.Claim(listing, user, r => result = r);
        Pump(() => result is not null, "the claim is answered");
        return result!.Value;
    }

    public (ClaimResult Result, RoomListing? Listing) Reserve(int server, string room)
    {
        (ClaimResult, RoomListing?)? answer = null;
        var listing = Stub(room, Server(server));
        listing.IsReserved = true;
        // The name is held for the join token's lifetime, not for the reservation TTL that the
        // constructor takes.
        listing.ReservedUntilMs = _clock.NowMs + Settings.JoinTokenLifetimeMs;
        Index.Reserve(listing, (r, l) => answer = (r, l));
        Pump(() => answer is not null, "the reservation is answered");
        return answer!.Value;
    }

    /// <summary>Runs the master's ticks and posted answers until the condition holds.</summary>
    public void Pump(Func<bool> condition, string what, int timeoutMs = 10_000) =>
        Wait.Until(
            () =>
            {
                // The condition comes last, so that it sees what this round's tick and posted
                // actions did.
                Index.Tick(_clock.NowMs);
                while (_posted.TryDequeue(out var work))
                {
                    work();
                }

                return condition();
            },
            what,
            timeoutMs);

    /// <summary>
    /// The index goes first, since the Redis one works through the store.
    /// </summary>
    public void Dispose()
    {
        Index.Dispose();
        _store?.Dispose();
    }

    private static RoomListing Stub(string name, GameServerAddress server) =>
        new() { Name = name, GameVersion = "1", LobbyName = "", LobbyType = LobbyType.Default, GameServer = server };
}
