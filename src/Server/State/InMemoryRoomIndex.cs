/*
 * Keeps rooms, game servers and held places in memory and answers each claim before the call
 * returns. A master reserves a name or claims a place, while a game server publishes and removes
 * rooms through the handle that Attach gives it. Publishing turns held places into arrivals, Tick
 * drops what has expired, and disposing the handle takes the server and its rooms out.
 */
using Splashmoor.Server.Rooms;
using Splashmoor.Server.Transport;

namespace Splashmoor.Server.State;

/// <summary>The directory of a single master, in its own memory: the default when no shared store is set.</summary>
internal sealed class InMemoryRoomIndex : IRoomIndex
{
    private readonly ServerSettings _settings;
    private readonly ServerClock _clock;
    private readonly List<GameServerAddress> _gameServers = [];
    /// <summary>
    /// By room name, then user id: the time in clock milliseconds at which the held place lapses.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, long>> _seats = new(StringComparer.Ordinal);
    private long _sequence;

    public InMemoryRoomIndex(ServerSettings settings, ServerClock clock)
    {
        _settings = settings;
        _clock = clock;
    }

    public RoomTable Rooms { get; } = new();

    public IReadOnlyCollection<GameServerAddress> GameServers => _gameServers;

    public IHostedRooms Attach(GameServerAddress server)
    {
        _gameServers.Add(server);
        return new Hosted(this, server);
    }

    public void Reserve(RoomListing room, Action<ClaimResult, RoomListing?> done)
    {
        if (Rooms.Find(room.Name) is { } existing)
        {
            done(ClaimResult.Taken, existing);
            return;
        }

        // The number is set before Put, because Put tells the listeners of Changed about the room
        // at once.
        room.Sequence = ++_sequence;
        Rooms.Put(room);
        done(ClaimResult.Claimed, room);
    }

    public void Claim(RoomListing room, string userId, Action<ClaimResult> done)
    {
        var listing = Rooms.Find(room.Name);
        // The table's listing decides, not the caller's, which may be out of date. A name still
        // reserved has no room to join yet.
        if (listing is null || listing.IsReserved || !_gameServers.Contains(listing.GameServer))
        {
            done(ClaimResult.NotFound);
            return;
        }

        if (listing.UserIds.Contains(userId))
        {
            done(ClaimResult.Claimed);
            return;
        }

        if (!listing.IsOpen)
        {
            done(ClaimResult.Closed);
            return;
        }

        var now = _clock.NowMs;
        // Expiry is checked here too, as Tick may not have run yet. With live places for A and B
        // and a lapsed one for C, a claim by A finds one pending: B's.
        var seats = _seats.TryGetValue(listing.Name, out var held) ? held : _seats[listing.Name] = new(StringComparer.Ordinal);
        // Places held for users on their way count as taken, unless the room holds one for them already.
        var pending = seats.Count(s => s.Value > now && s.Key != userId && !listing.UserIds.Contains(s.Key) && !listing.ExpectedUsers.Contains(s.Key));
        if (RoomCapacity.IsFull(listing.MaxPlayers, listing.TakenSlots + pending, listing.ExpectedUsers, listing.UserIds.Contains, userId))
        {
            done(ClaimResult.Full);
            return;
        }

        // A repeated claim by the same user overwrites the entry, so it extends the hold and takes
        // no second place.
        seats[userId] = now + _settings.ReservationTtlMs;
        done(ClaimResult.Claimed);
    }

    public void Tick(long nowMs)
    {
        // Copied first, since Remove changes the table being read.
        foreach (var expired in Rooms.All.Where(r => r.IsReserved && r.ReservedUntilMs <= nowMs).ToList())
        {
            Rooms.Remove(expired.Name);
        }

        foreach (var (name, seats) in _seats.ToList())
        {
            foreach (var user in seats.Where(s => s.Value <= nowMs).Select(s => s.Key).ToList())
            {
                seats.Remove(user);
            }

            // This also clears the empty entry that a claim refused as full can leave behind.
            if (seats.Count == 0 || Rooms.Find(name) is null)
            {
                _seats.Remove(name);
            }
        }
    }

    public void Dispose() { }

    private void Publish(RoomListing listing)
    {
        // Each report replaces the whole listing, so the number given at reservation is carried
        // over to keep it.
        if (Rooms.Find(listing.Name) is { } known)
        {
            listing.Sequence = known.Sequence;
        }

        if (_seats.TryGetValue(listing.Name, out var seats))
        {
            // The game server reports who arrived: their places are theirs now.
            foreach (var user in listing.UserIds)
            {
                seats.Remove(user);
            }
        }

        Rooms.Put(listing);
    }

    private void Remove(GameServerAddress server, string name)
    {
        // A server can remove only a room listed as its own; an unknown name or another server's
        // room is left alone.
        if (Rooms.Find(name)?.GameServer == server)
        {
            Rooms.Remove(name);
            _seats.Remove(name);
        }
    }

    private void Detach(GameServerAddress server)
    {
        _gameServers.Remove(server);
        foreach (var room in Rooms.All.Where(r => r.GameServer == server).ToList())
        {
            Remove(server, room.Name);
        }
    }

    private sealed class Hosted(InMemoryRoomIndex index, GameServerAddress server) : IHostedRooms
    {
        public GameServerAddress Server => server;

        public void Publish(RoomListing listing) => index.Publish(listing);

        public void Remove(string roomName) => index.Remove(server, roomName);

        public void Dispose() => index.Detach(server);
    }
}
