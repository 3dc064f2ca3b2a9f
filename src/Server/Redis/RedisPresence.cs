using Splashmoor.Server.State;
using StackExchange.Redis;

namespace Splashmoor.Server.Redis;

/// <summary>
/// Users on this master, written to the region's presence in Redis; lookups see the users of every master alive.
/// Each write states a user's count as it is now, so a write that may have been lost is simply made again.
/// </summary>
internal sealed class RedisPresence : IPresence
{
    private const int UsersPerWrite = 500;

    private readonly RedisStore _store;
    private readonly InMemoryPresence _local = new();
    private readonly WritesToRedo _redo = new();

    public RedisPresence(RedisStore store) => _store = store;

    public void SetOnline(string userId)
    {
        _local.SetOnline(userId);
        Write([userId]);
    }

    public void SetOffline(string userId)
    {
        _local.SetOffline(userId);
        Write([userId]);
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

    /// <summary>
    /// After a heartbeat that Redis answered: tells every user of this master anew when Redis had lost them
    /// (<paramref name="lost"/>), and in any case those whose write failed.
    /// </summary>
    public void Refresh(bool lost) => Write(_redo.Take(lost, _local.Users));

    public void Dispose() { }

    private void Write(IEnumerable<string> users)
    {
        foreach (var chunk in users.Chunk(UsersPerWrite))
        {
            _store.Fire(
                RedisScript.Presence,
                [_store.Id, .. chunk.SelectMany(u => new RedisValue[] { u, _local.SessionsOf(u) })],
                () => _redo.Failed(chunk));
        }
    }
}
