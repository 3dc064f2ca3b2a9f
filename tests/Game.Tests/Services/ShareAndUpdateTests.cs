/*
 * Checks the share chooser opened by ShareApp and the update check run by updateandroid, each in a
 * world of its own. The update tests get their world from UpdateWorld, which sets the app version
 * to 1.0.0 and provides either a feed file or an address that refuses connections. They then run
 * CheckForUpdate as a sequence and look at the status label first and the update screen after the
 * sequence has ended.
 */
using Splashmoor.Engine.UI;
using Splashmoor.Game.Services;
using Splashmoor.Platform;
using Splashmoor.Platform.Updates;

namespace Splashmoor.Game.Tests.Services;

public sealed class ShareAndUpdateTests
{
    [Fact]
    public void ShareText_DefaultFields_OpensShareViaWithTheSubjectAndTheBodyUnchanged()
    {
        using var world = new ServicesWorld();
        var share = world.Add<ShareApp>();
        // The link inside the body is the StoreLink from the world's options.
        Assert.Equal("I'm playing Splashmoor now, https://store.example/splashmoor This is the room:", share.body);
        share.shareText();
        var chooser = world.Platform.Share.Open!;
        Assert.Equal(("Share Via", "Splashmoor", share.body), (chooser.Title, chooser.Subject, chooser.Text));
        Assert.Equal(share.body, File.ReadAllText(chooser.SaveToFile()));
    }

    /// <summary>
    /// Against app version 1.0.0, a feed with the same version offers nothing, while 1.1.0 offers
    /// an update and must open its screen.
    /// </summary>
    [Theory]
    [InlineData("""{"version": "1.0.0"}""", "No Update Available", false)]
    [InlineData("""{"version": "1.1.0", "notes": "Gates glow"}""", "UpdateAvailable", true)]
    public void CheckForUpdate_FeedAnswers_ShowsTheAnswerThenStartsTheImmediateUpdate(string feed, string label, bool screen)
    {
        using var world = UpdateWorld(feed, out var updater, out var status);
        var check = updater.StartSequence(updater.CheckForUpdate());
        // The label changes before the sequence ends, so it is checked here and the screen only
        // after the second wait.
        world.StepUntilAnswered(() => status.Text != "before");
        Assert.Equal(label, status.Text);
        world.StepUntil(() => !check.IsRunning);
        Assert.Equal(screen, world.Platform.Updates.Screen is not null);
        Assert.NotNull(updater.appUpdateManager);
    }

    [Fact]
    public void CheckForUpdate_RequestFails_LeavesTheLabelAndStartsNoFlow()
    {
        using var world = UpdateWorld(feed: null, out var updater, out var status);
        var check = updater.StartSequence(updater.CheckForUpdate());
        world.StepUntilAnswered(() => !check.IsRunning);
        // Extra steps after the end, so that an update flow started late would still be noticed.
        world.Step(10);
        Assert.Equal("before", status.Text);
        Assert.Null(world.Platform.Updates.Screen);
        Assert.Contains(world.Log.Warnings, w => w.Message.Contains("could not be reached", StringComparison.Ordinal));
    }

    // A feed of null is an address where nothing listens.
    private static ServicesWorld UpdateWorld(string? feed, out updateandroid updater, out Label status)
    {
        var address = "feed.json";
        if (feed is null)
        {
            // Port 0 lets the system pick a free port. Stopping the listener leaves a loopback
            // address where a connection is refused quickly, with no outside network involved.
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            address = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/feed.json";
            listener.Stop();
        }
        var world = new ServicesWorld(o => new PlatformOptions
        {
            DataFolder = o.DataFolder, AppVersion = new Version(1, 0, 0),
            UpdateFeed = feed is null ? address : Path.Combine(o.DataFolder, address),
        });
        if (feed is not null)
        {
            // The feed goes next to the database, which is the data folder that UpdateFeed points
            // into. It is written once the world exists and before any test starts its check.
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(world.Platform.DatabasePath)!, address), feed);
        }
        status = world.Add<Label>("Status");
        status.Text = "before";
        updater = world.Add<updateandroid>("Updater");
        updater.inAppStatus = status;
        return world;
    }
}
