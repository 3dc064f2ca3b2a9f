namespace Splashmoor.Bench.Relay.Light;

/// <summary>What one bot thread sent and received inside the window; only that thread writes it.</summary>
internal sealed class LightTally
{
    public long UpdatesSent { get; set; }

    public long CallsSent { get; set; }

    public long UpdatesReceived { get; set; }

    public long CallsReceived { get; set; }

    /// <summary>How long one round over all the thread's players took on average: what the bots add to each delivery.</summary>
    public double SweepMs { get; set; }

    public LatencyHistogram Latency { get; } = new();
}
