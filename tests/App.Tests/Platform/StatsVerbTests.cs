/*
 * Records three progression events through the platform's analytics, then runs the program's stats
 * verb as a separate process on the same data folder. The events can reach that process only
 * through what was stored in the folder.
 */
using Splashmoor.App.Tests.Support;
using Splashmoor.Engine.Core;
using Splashmoor.Platform;
using Splashmoor.Platform.Analytics;

namespace Splashmoor.App.Tests.Platform;

public sealed class StatsVerbTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("splashmoor-stats-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Stats_RecordedEvents_PrintsTheLatestNewestFirst()
    {
        // The block disposes the world before the program starts, so the recording side has
        // finished with the folder by then.
        using (var world = new World())
        {
            var analytics = PlatformServices.Install(world, new PlatformOptions { DataFolder = _data }).Analytics;
            analytics.Initialize();
            analytics.Progression(ProgressionStatus.Start, "lagoon");
            analytics.Progression(ProgressionStatus.Complete, "lagoon", "lap 1");
            analytics.Progression(ProgressionStatus.Fail, "lagoon", "lap 2", "gate 3");
        }

        var (code, output, errors) = AppProcess.Run(null, "stats", "--count", "2", $"--Platform:DataFolder={_data}");

        Assert.True(code == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A count of 2 gives two event lines and a summary; the Start event, the oldest of the
        // three, is cut off.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("Fail      lagoon / lap 2 / gate 3", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("Complete  lagoon / lap 1", lines[1], StringComparison.Ordinal);
        Assert.Equal($"2 progression events in {_data}.", lines[2]);
    }
}
