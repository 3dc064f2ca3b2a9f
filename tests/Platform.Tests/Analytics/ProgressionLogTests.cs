/*
 * Checks that progression events are written to the data folder once analytics is initialised, and
 * dropped with a warning before that.
 */
using Splashmoor.Platform.Analytics;
using Splashmoor.Platform.Tests.Support;

namespace Splashmoor.Platform.Tests.Analytics;

public sealed class ProgressionLogTests
{
    [Fact]
    public void Progression_Initialised_IsAppendedWithItsTimeAndReadBackNewestFirst()
    {
        using var folder = new TempFolder();
        // A second of slack on either side allows for times stored more coarsely than the clock
        // reads.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        // The world is disposed before the log is read, so the events must come from the folder
        // and not from memory.
        using (var world = new PlatformWorld(folder.Path))
        {
            var analytics = world.Services.Analytics;
            analytics.Initialize();
            analytics.Progression(ProgressionStatus.Start, "lagoon");
            analytics.Progression(ProgressionStatus.Fail, "lagoon", "lap 2", "gate 3");
        }
        var recent = ProgressionLog.Recent(folder.Path, 10);
        // Newest first: Fail was sent last and leads. The slashes are added here, to compare the
        // names as one string.
        Assert.Equal([(ProgressionStatus.Fail, "lagoon/lap 2/gate 3"), (ProgressionStatus.Start, "lagoon")],
            recent.Select(e => (e.Status, string.Join('/', e.Names))));
        Assert.All(recent, e => Assert.InRange(e.Time, before, DateTimeOffset.UtcNow.AddSeconds(1)));
    }

    [Fact]
    public void Progression_NotInitialised_IsDroppedWithAWarning()
    {
        using var world = new PlatformWorld();
        world.Services.Analytics.Progression(ProgressionStatus.Complete, "lagoon");
        Assert.Empty(world.Services.Analytics.Recent(10));
        Assert.Single(world.Log.Warnings);
    }
}
