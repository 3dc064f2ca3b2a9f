using Splashmoor.Server.State;
using StackExchange.Redis;

namespace Splashmoor.Server.Redis;

/// <summary>Users on this master, written to the region's presence in Redis; lookups see the users of every master alive.</summary>
internal sealed class RedisPresence : IPresence
{
    private const int UsersPerWrite = 500;

    private readonly RedisStore _store;
    private readonly Dictionary<string, int> _sessions = new(StringComparer.Ordinal);

    public RedisPresence(RedisStore store) => _store = store;

    public void SetOnline(string userId)
    {
        _sessions[userId] = _sessions.GetValueOrDefault(userId) + 1;
        _store.Fire(RedisScript.Presence, _store.Id, userId, 1);
    }

    public void SetOffline(string userId)
    {
        if (_sessions.TryGetValue(userId, out var count) && count > 1)
        {
            _sessions[userId] = count - 1;
        }
        else
        {
            _sessions.Remove(userId);
        }

        _store.Fire(RedisScript.Presence, _store.Id, userId, -1);
    }

    public void Find(IReadOnlyList<string> userIds, Action<bool[]?> done) =>
        _store.Run<bool[]?>(
            RedisScript.Find,
            [.. userIds.Select(u => (RedisValue)u)],
            r =>
            {
                var online = ((RedisResult[])r!).Select(x => (int)x == 1).ToArray();
                return online.Length == userIds.Count ? online : null;
            },
            done,
            null);

    /// <summary>Tells every user of this master anew, for a Redis that lost them.</summary>
    public void Republish()
    {
        foreach (var chunk in _sessions.Chunk(UsersPerWrite))
        {
            // Redis holds none of them now, so adding the count sets it.
            _store.Fire(RedisScript.Presence, [_store.Id, .. chunk.SelectMany(s => new RedisValue[] { s.Key, s.Value })]);
        }
    }

    public void Dispose() { }
}
