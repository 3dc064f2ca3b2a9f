/*
 * Holds the totals of one load run and derives its rates from them, with ToString giving the
 * one-line report.
 */
using System.Globalization;

namespace Splashmoor.Bench.Relay;

/// <summary>What one load run measured.</summary>
internal sealed record RelayFigures(int Rooms, int PlayersPerRoom, double Seconds, long RpcDeliveries, long UpdateDeliveries,
    double P50Ms, double P99Ms, double MaxMs, double ServerCpuShare, double BotFramesPerSecond)
{
    /// <summary>
    /// Floating-point division, so zero Seconds yields infinity or NaN instead of throwing; 700
    /// calls and 6300 updates over 10 s give 700.
    /// </summary>
    public double DeliveriesPerSecond => (RpcDeliveries + UpdateDeliveries) / Seconds;

    /// <summary>Deliveries per second the server would make with one core to itself, at this mix.</summary>
    public double DeliveriesPerCoreSecond => ServerCpuShare > 0 ? DeliveriesPerSecond / ServerCpuShare : double.NaN;

    /// <summary>
    /// The joined interpolated pieces are all formatted under the invariant culture, so decimals
    /// use a point on any machine; a share of 0.35 prints as 35 percent.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Rooms} room(s) of {PlayersPerRoom}: {RpcDeliveries / Seconds:0} calls/s and {UpdateDeliveries / Seconds:0} updates/s delivered; "
        + $"one-way p50 {P50Ms:0.00} ms, p99 {P99Ms:0.00} ms, max {MaxMs:0.00} ms; server threads {ServerCpuShare:P0} of a core "
        + $"(≈ {DeliveriesPerCoreSecond:0} deliveries per core-second); each bot stepped {BotFramesPerSecond:0} frames/s");
}
