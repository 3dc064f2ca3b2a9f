/*
 * Tests the update check and the update screen with 1.4.0 as the running version. The Request
 * helper runs a check that is expected to succeed and returns its answer and the log; the other
 * tests build their own world. A missing or bad feed file still gives a successful answer of no
 * update, while an address that answers with an HTTP error fails the request.
 */
using Splashmoor.Platform.Tests.Support;
using Splashmoor.Platform.Updates;

namespace Splashmoor.Platform.Tests.Updates;

public sealed class InAppUpdatesTests
{
    private static readonly Version Running = new(1, 4, 0);

    /// <summary>
    /// Only a higher version counts: 1.5.0 is offered, while the equal 1.4.0 and the older 1.3.9
    /// are not.
    /// </summary>
    [Theory]
    [InlineData("""{"version": "1.5.0", "notes": "Faster boats", "link": "https://splashmoor.example/get"}""", UpdateAvailability.UpdateAvailable)]
    [InlineData("""{"version": "1.4.0"}""", UpdateAvailability.UpdateNotAvailable)]
    [InlineData("""{"version": "1.3.9"}""", UpdateAvailability.UpdateNotAvailable)]
    public void Request_FeedFile_ComparesItsVersionWithTheRunningOne(string feed, UpdateAvailability expected)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("feed.json"), feed);
        var info = Request(folder.File("feed.json"), out _);
        Assert.Equal(expected, info.Availability);
    }

    /// <summary>
    /// The empty string and "missing.json" pick a case; the other strings are feed contents.
    /// Version 2.0 in the last two is newer than 1.4.0, so only the bad link or the numeric notes
    /// can turn the update down.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("missing.json")]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"notes": "no version"}""")]
    [InlineData("""{"version": "one point five"}""")]
    [InlineData("""{"version": "2.0", "link": "file:///etc/passwd"}""")]
    [InlineData("""{"version": "2.0", "notes": 5}""")]
    public void Request_NoFeedOrABadOne_AnswersNoUpdateAndSaysWhy(string feed)
    {
        using var folder = new TempFolder();
        // An empty path stands for no feed at all. For "missing.json" the path is built but
        // nothing is written there, so the read finds no file.
        var path = feed.Length == 0 ? string.Empty : folder.File(feed == "missing.json" ? feed : "feed.json");
        if (feed is not ("" or "missing.json")) File.WriteAllText(path, feed);
        var info = Request(path, out var world);
        Assert.Equal(UpdateAvailability.UpdateNotAvailable, info.Availability);
        // The reason comes before this ending, so the check holds for every case whatever went
        // wrong.
        Assert.Contains(world, line => line.EndsWith("; no update.", StringComparison.Ordinal));
    }

    [Fact]
    public void Request_FeedAddress_ReadsOverHttp()
    {
        using var server = new FeedServer(200, """{"version": "9.0.0", "notes": "Big"}""");
        var info = Request(server.Address, out _);
        Assert.Equal((UpdateAvailability.UpdateAvailable, new Version(9, 0, 0), "Big"), (info.Availability, info.AvailableVersion, info.Notes));
    }

    [Fact]
    public void Request_FeedAddressAnswersAnError_FailsWithTheReason()
    {
        using var server = new FeedServer(503, "down");
        // Request cannot be used here, as it asserts success.
        using var world = new PlatformWorld(configure: f => new PlatformOptions { DataFolder = f, UpdateFeed = server.Address, AppVersion = Running });
        var request = world.Services.Updates.RequestAppUpdateInfo();
        world.StepUntilAnswered(() => request.IsDone);
        Assert.Equal(AppUpdateError.FeedUnreachable, request.Error);
        Assert.Contains("503", request.ErrorText, StringComparison.Ordinal);
        // The failure is logged as a warning; an error line would fail the test, since this world
        // expects none.
        Assert.Contains(world.Log.Warnings, w => w.Message.Contains("could not be reached", StringComparison.Ordinal));
    }

    [Fact]
    public void StartUpdate_NewerVersion_ShowsTheScreenUntilThePlayerClosesIt()
    {
        using var world = new PlatformWorld();
        var updates = world.Services.Updates;
        // The info is made by hand, so the screen is tested without a feed or a check before it.
        var info = new AppUpdateInfo(UpdateAvailability.UpdateAvailable, Running, new Version(2, 0), "n", null);
        var flow = updates.StartUpdate(info, AppUpdateOptions.ImmediateAppUpdateOptions());
        // Ten frames pass to show that the flow does not finish by itself while the screen is
        // open.
        world.Step(10);
        Assert.Same(info, updates.Screen);
        Assert.False(flow.IsDone);
        // A second start is refused while the first screen is open, and the first flow must be
        // left running.
        var second = updates.StartUpdate(info, AppUpdateOptions.ImmediateAppUpdateOptions());
        world.StepUntil(() => second.IsDone);
        Assert.Equal(AppUpdateError.UpdateInProgress, second.Error);

        // Closing finishes the flow within the call; no step comes between it and the check.
        updates.CloseScreen();
        Assert.Equal((true, AppUpdateError.UserCanceled, null), (flow.IsDone, flow.Error, updates.Screen));
    }

    [Fact]
    public void StartUpdate_NoNewerVersion_ShowsNothingAndFails()
    {
        using var world = new PlatformWorld();
        var flow = world.Services.Updates.StartUpdate(
            new AppUpdateInfo(UpdateAvailability.UpdateNotAvailable, Running, null, string.Empty, null), AppUpdateOptions.ImmediateAppUpdateOptions());
        world.StepUntil(() => flow.IsDone);
        Assert.Equal(AppUpdateError.UpdateNotAvailable, flow.Error);
        Assert.Null(world.Services.Updates.Screen);
    }

    /// <summary>
    /// The world is disposed on return, so the log messages are copied to a list first. The request
    /// must take more than one frame even when there is no feed to read.
    /// </summary>
    private static AppUpdateInfo Request(string feed, out List<string> log)
    {
        using var world = new PlatformWorld(configure: f => new PlatformOptions { DataFolder = f, UpdateFeed = feed, AppVersion = Running });
        var request = world.Services.Updates.RequestAppUpdateInfo();
        world.Step();
        Assert.False(request.IsDone);
        world.StepUntilAnswered(() => request.IsDone);
        // Success means that the check was answered, not that an update exists; the bad feeds pass
        // here too.
        Assert.True(request.IsSuccessful, request.ErrorText);
        log = world.Log.Entries.Select(e => e.Message).ToList();
        return request.Result!;
    }
}
