namespace Splashmoor.Server.Limits;

/// <summary>Counts events a second: a window opens at the first event a second or more after the last one opened.</summary>
internal sealed class SecondWindow(long startMs)
{
    private long _startMs = startMs;
    private int _count;

    /// <summary>Counts one event; false once more than <paramref name="limit"/> fall in the current window.</summary>
    public bool Count(long nowMs, int limit)
    {
        if (nowMs - _startMs >= 1000)
        {
            _startMs = nowMs;
            _count = 0;
        }

        return ++_count <= limit;
    }
}
