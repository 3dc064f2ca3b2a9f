using Splashmoor.Server.Rooms;
using Splashmoor.Server.State;
using StackExchange.Redis;

namespace Splashmoor.Server.Redis;

/// <summary>
/// A game server's rooms in the shared directory: each change written as it happens, a liveness key kept fresh,
/// and every room told anew when Redis has lost them. A write states the room as it is now, so one that may have been
/// lost is made again after the next heartbeat that Redis answers.
/// </summary>
internal sealed class RedisRoomPublisher : IHostedRooms
{
    private readonly RedisStore _store;
    private readonly ServerSettings _settings;
    private readonly Dictionary<string, RoomListing> _rooms = new(StringComparer.Ordinal);
    private readonly WritesToRedo _redo = new();
    private long _nextBeatMs;
    private bool _started;

    public RedisRoomPublisher(RedisStore store, ServerSettings settings, GameServerAddress? server = null)
    {
        _store = store;
        _settings = settings;
        Address = server;
    }

    /// <summary>Set once the game server listens, since a port of 0 is only known then.</summary>
    public GameServerAddress? Address { get; set; }

    public GameServerAddress Server => Address ?? throw new InvalidOperationException("The game server does not listen yet.");

    public bool IsDisposed { get; private set; }

    public void Publish(RoomListing listing)
    {
        _rooms[listing.Name] = listing;
        Write(listing.Name);
    }

    public void Remove(string roomName)
    {
        _rooms.Remove(roomName);
        Write(roomName);
    }

    public void Tick(long nowMs)
    {
        if (Address is null || IsDisposed || nowMs < _nextBeatMs)
        {
            return;
        }

        if (!_started)
        {
            // A server that comes back at the same address before its key expired would be taken for its former self,
            // rooms and all: those rooms died with the old process.
            _started = true;
            _store.Fire(RedisScript.Leave, (RedisValue)Address.Id);
        }

        _nextBeatMs = nowMs + (_settings.LivenessTtlMs / 3);
        _store.Run<bool?>(RedisScript.Beat, [Address.Id, _settings.LivenessTtlMs], r => (int)r == 1, answer =>
        {
            if (answer is not { } lost || IsDisposed)
            {
                return;
            }

            foreach (var name in _redo.Take(lost, _rooms.Keys))
            {
                Write(name);
            }
        }, null);
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (Address is not null)
        {
            _store.Fire(RedisScript.Leave, (RedisValue)Address.Id);
        }
    }

    private void Write(string name)
    {
        void Failed() => _redo.Failed([name]);

        if (_rooms.TryGetValue(name, out var listing))
        {
            _store.Fire(RedisScript.Publish, DirectoryEntry.PublishArgs(listing), Failed);
        }
        else
        {
            _store.Fire(RedisScript.Remove, [Server.Id, name], Failed);
        }
    }
}
