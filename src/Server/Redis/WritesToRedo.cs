namespace Splashmoor.Server.Redis;

/// <summary>
/// Names (rooms, users) whose last write to Redis failed, and so may stand there as they were before it: each is
/// written again, as it is by then, after the next heartbeat that Redis answers.
/// </summary>
internal sealed class WritesToRedo
{
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public void Failed(IEnumerable<string> names) => _names.UnionWith(names);

    /// <summary>The names to write now, with every one of <paramref name="held"/> when Redis had <paramref name="lost"/> them all; forgets them.</summary>
    public List<string> Take(bool lost, IEnumerable<string> held)
    {
        List<string> again = lost ? [.. held.Union(_names, StringComparer.Ordinal)] : [.. _names];
        _names.Clear();
        return again;
    }
}
