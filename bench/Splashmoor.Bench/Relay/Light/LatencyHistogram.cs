namespace Splashmoor.Bench.Relay.Light;

/// <summary>One-way times in 10 µs steps up to ten seconds, so a run of millions of deliveries keeps no list.</summary>
internal sealed class LatencyHistogram
{
    private const double StepMs = 0.01;
    private readonly long[] _counts = new long[1_000_001];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        var bucket = (int)Math.Clamp(milliseconds / StepMs, 0, _counts.Length - 1);
        _counts[bucket]++;
        Count++;
    }

    public void AddAll(LatencyHistogram other)
    {
        for (var i = 0; i < _counts.Length; i++)
        {
            _counts[i] += other._counts[i];
        }

        Count += other.Count;
    }

    /// <summary>The time below which the given share of deliveries arrived; NaN with none.</summary>
    public double At(double share)
    {
        if (Count == 0)
        {
            return double.NaN;
        }

        var wanted = (long)Math.Ceiling(share * Count);
        var seen = 0L;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= wanted)
            {
                return (i + 1) * StepMs;
            }
        }

        return _counts.Length * StepMs;
    }
}
