/*
 * Counts sessions per user, so that one who is on this master twice stays online until both have
 * ended.
 */
namespace Splashmoor.Server.State;

/// <summary>The users on this master alone.</summary>
internal sealed class InMemoryPresence : IPresence
{
    private readonly Dictionary<string, int> _sessions = new(StringComparer.Ordinal);

    /// <summary>The users with a session on this master.</summary>
    public IEnumerable<string> Users => _sessions.Keys;

    public int SessionsOf(string userId) => _sessions.GetValueOrDefault(userId);

    public void SetOnline(string userId) => _sessions[userId] = _sessions.GetValueOrDefault(userId) + 1;

    public void SetOffline(string userId)
    {
        // A count of 2 falls to 1, but a last session takes the key with it, since Users and Find
        // go by keys alone. An unknown user changes nothing.
        if (_sessions.TryGetValue(userId, out var count) && count > 1)
        {
            _sessions[userId] = count - 1;
        }
        else
        {
            _sessions.Remove(userId);
        }
    }

    public void Find(IReadOnlyList<string> userIds, Action<bool[]?> done) => done([.. userIds.Select(_sessions.ContainsKey)]);

    public void Dispose() { }
}
