using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Net.Connection;

namespace Splashmoor.Net.Tests.Connection;

public sealed class ThrottledLogTests
{
    [Fact]
    public void Report_AFlood_WritesOneLineAnIntervalAndCountsTheRest()
    {
        using var world = new World();
        var lines = new CapturingLogSink();
        world.Log.AddSink(lines);
        var throttle = new ThrottledLog(intervalSeconds: 5);

        for (var i = 0; i < 100; i++)
            throttle.Report(world.Log, nowSeconds: i * 0.01, "Dropped a packet");
        throttle.Report(world.Log, nowSeconds: 5, "Dropped a packet");

        Assert.Equal(["Dropped a packet", "Dropped a packet (99 more like it were not logged)"], lines.Warnings.Select(w => w.PlainMessage));
    }
}
