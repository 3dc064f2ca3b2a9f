/*
 * Holds the numbers that one measured round of join-random requests yields and renders them as a
 * one-line report in the invariant culture.
 */
using System.Globalization;

namespace Splashmoor.Bench.Scale;

/// <summary>What one run of the scale-out load measured.</summary>
internal sealed record ScaleFigures(string Region, int Clients, int Rate, double Seconds, int Redirects, int Refusals, int Unanswered, int Disconnected,
    double P50Ms, double P99Ms, double MaxMs, double SweepMs)
{
    public int Errors => Refusals + Unanswered + Disconnected;

    /// <summary>
    /// Refusals count both as answers and as errors: 900 redirects and 100 refusals in 2 s print
    /// 1000 answered at 500/s.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Clients} clients on {Region}: {Redirects + Refusals} join-random answered in {Seconds:0.00} s at {Rate}/s asked "
        + $"({(Redirects + Refusals) / Seconds:0}/s); p50 {P50Ms:0.00} ms, p99 {P99Ms:0.00} ms, max {MaxMs:0.00} ms; errors {Errors} "
        + $"({Refusals} refused, {Unanswered} unanswered, {Disconnected} disconnected); a waiting client is polled every {SweepMs:0.000} ms on average");
}
