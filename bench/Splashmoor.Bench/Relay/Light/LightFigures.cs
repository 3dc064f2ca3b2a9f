using System.Globalization;

namespace Splashmoor.Bench.Relay.Light;

/// <summary>One light run's result, printed as one line so that runs compare at a glance.</summary>
/// <param name="Closed">Light players whose connection ended during the run.</param>
internal sealed record LightFigures(int Rooms, int PlayersPerRoom, int Rate, int Calls, int Workers, int SendIntervalMs, int SendIntervalFrom, double Seconds, long Expected, long Delivered,
    double ServerCpuSeconds, long ServerAllocatedBytes, double P50Ms, double P99Ms, double P999Ms, double BotSweepMs, int Closed)
{
    public double DeliveredPerSecond => Delivered / Seconds;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"rooms={Rooms} players={PlayersPerRoom} rate={Rate} delivered_per_s={DeliveredPerSecond:0} "
        + $"cpu_us_per_msg={ServerCpuSeconds * 1e6 / Math.Max(1, Delivered):0.00} p50_ms={P50Ms:0.00} p99_ms={P99Ms:0.00} lost={Expected - Delivered} "
        + $"p999_ms={P999Ms:0.00} cpu_pct={ServerCpuSeconds * 100 / Seconds:0.0} alloc_b_per_msg={(double)ServerAllocatedBytes / Math.Max(1, Delivered):0.0} "
        + $"calls={Calls} workers={Workers} send_interval_ms={SendIntervalMs} send_interval_from={SendIntervalFrom} bot_round_ms={BotSweepMs:0.000} closed={Closed}");
}
