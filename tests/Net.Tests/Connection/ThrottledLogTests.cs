/*
 * Checks that ThrottledLog writes a set number of like warnings per interval and puts the count of
 * the withheld ones on the next interval's first line.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Net.Connection;

namespace Splashmoor.Net.Tests.Connection;

public sealed class ThrottledLogTests
{
    [Theory]
    [InlineData(1, new[] { "Dropped a packet", "Dropped a packet (99 more like it were not logged)" })]
    [InlineData(3, new[] { "Dropped a packet", "Dropped a packet", "Dropped a packet", "Dropped a packet (97 more like it were not logged)" })]
    public void Report_AFlood_WritesAFewLinesAnIntervalAndCountsTheRest(int linesPerInterval, string[] expected)
    {
        using var world = new World();
        var lines = new CapturingLogSink();
        world.Log.AddSink(lines);
        var throttle = new ThrottledLog(intervalSeconds: 5, linesPerInterval);

        // These 100 reports span 0 to 0.99 seconds, within one interval; the one at 5 opens the
        // next. With three lines allowed, 97 are withheld.
        for (var i = 0; i < 100; i++)
            throttle.Report(world.Log, nowSeconds: i * 0.01, "Dropped a packet");
        throttle.Report(world.Log, nowSeconds: 5, "Dropped a packet");

        Assert.Equal(expected, lines.Warnings.Select(w => w.PlainMessage));
    }
}
