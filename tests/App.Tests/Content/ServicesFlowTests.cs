/*
 * Checks that the content reaches the platform services and shows what they answer: ads, update
 * check, best time, sharing, notifications and analytics. Each test works through a ContentWorld,
 * acting on the scene with Click and reading labels with Text, then looks at the matching service
 * under Platform. Answers may arrive some frames after the request, so most are awaited with
 * RunUntil. The race test plays a whole race first, because the best time it looks for in the menu
 * comes from that finish.
 */
using Splashmoor.App.Tests.Support;
using Splashmoor.App.UI;
using Splashmoor.App.Windowing;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Game.Race;
using Splashmoor.Platform.Analytics;

namespace Splashmoor.App.Tests.Content;

/// <summary>The phone services as the content calls them, through the desktop services on a real database.</summary>
public sealed class ServicesFlowTests
{
    [Fact]
    public void Menu_Opened_ShowsTheBannerChecksForAnUpdateAndShowsTheSignedInBestTime_ShareAndQuitReachTheServices()
    {
        using var menu = new ContentWorld("Menu");

        // The pattern asks for exactly one banner, with its ad loaded and not destroyed; a second
        // banner would fail it as well.
        Assert.True(menu.RunUntil(() => menu.Platform.Ads.Banners is [{ Ad: not null, IsDestroyed: false }], 1f), "No banner ad in the menu.");
        Assert.True(menu.RunUntil(() => Text(menu, "Update Status") == "No Update Available", 1f), $"The update check said \"{Text(menu, "Update Status")}\".");
        // The text is awaited by its ending because the user's name stands before the colon; the
        // next line checks that name.
        Assert.True(menu.RunUntil(() => Text(menu, "Best Time").EndsWith(": No best time yet", StringComparison.Ordinal), 1f), $"The best time reads \"{Text(menu, "Best Time")}\".");
        Assert.StartsWith(menu.Platform.GameServices.UserName + ":", Text(menu, "Best Time"), StringComparison.Ordinal);

        Click(menu, "Share");
        Assert.True(menu.RunUntil(() => menu.Platform.Share.Open is not null, 0.5f), "The share chooser did not open.");
        Assert.StartsWith("I'm playing Splashmoor now, ", menu.Platform.Share.Open!.Text, StringComparison.Ordinal);
        menu.Platform.Share.Open.Cancel();

        Click(menu, "Quit");
        Assert.True(menu.RunUntil(() => QuitRequest.IsRequested(menu.World), 1f), "Quit did not end the program.");
        var reminder = menu.Platform.Notifications.Find(101216);
        Assert.NotNull(reminder);
        Assert.Equal("splashmoor", reminder.Value.ChannelId);
        Assert.Contains("Come back and ride", reminder.Value.Notification.Text, StringComparison.Ordinal);
        // Only a lower bound: a reminder due in 23.5 hours passes, one due in 22 hours does not.
        Assert.True(reminder.Value.Notification.FireTime > menu.Platform.Notifications.Now.AddHours(23));
        menu.AssertNoErrors();
    }

    [Fact]
    public void Menu_WindowClosed_SchedulesTheComeBackReminder()
    {
        using var menu = new ContentWorld("Menu");
        menu.Run(ContentWorld.FrameSeconds);
        // Shows that no reminder is pending while the menu is merely open, so the one found later
        // must come from Announce. No frame runs after that call, so the reminder has to be
        // scheduled before it returns.
        Assert.Null(menu.Platform.Notifications.Find(101216));

        AppQuit.Announce(menu.World);

        var reminder = menu.Platform.Notifications.Find(101216);
        Assert.NotNull(reminder);
        Assert.True(reminder.Value.Notification.FireTime > menu.Platform.Notifications.Now.AddHours(23));
        menu.AssertNoErrors();
    }

    [Fact]
    public void SoloRace_Finished_SavesAndReportsTheBestTime_ShowsAnAdAfterTheResults_AndTheMenuShowsIt()
    {
        using var lagoon = ContentWorld.Solo();
        Autopilot.Engage(lagoon.World);
        var player = lagoon.World.FindWithTag("Player")!.GetComponent<RaceProgress>()!;
        Assert.True(lagoon.RunUntil(() => lagoon.World.Find("Results") is not null, 240f), $"No results: the player heads for {player.NextGateName}.");
        var seconds = TimeSpan.FromSeconds(player.FinishSeconds!.Value);
        // Builds the text the menu is expected to show, with tenths cut off and not rounded: 83.46
        // s gives 1:23.4, because 460 / 100 is 4 in whole numbers. TotalMinutes keeps counting
        // past an hour, where Minutes would start again at 0.
        var best = $"Best time {(int)seconds.TotalMinutes}:{seconds.Seconds:00}.{seconds.Milliseconds / 100}";

        Assert.True(lagoon.RunUntil(() => lagoon.Platform.Analytics.Recent(1) is [{ Status: ProgressionStatus.Complete }], 1f), "No progression event for the best time.");
        var names = lagoon.Platform.Analytics.Recent(1)[0].Names;
        Assert.Equal(["Lagoon", "Best time"], names.Take(2));
        // The third name carries the time as text. It is parsed with the invariant culture so that
        // the machine's decimal sign does not matter, and the tolerance leaves room for digits
        // lost in the text.
        Assert.Equal(player.FinishSeconds!.Value, float.Parse(names[2], System.Globalization.CultureInfo.InvariantCulture), 0.001f);

        Click(lagoon, "Results Menu");
        Assert.True(lagoon.RunUntil(() => lagoon.Platform.Ads.Showing is not null, 0.5f), "No interstitial ad after the results.");
        Assert.True(lagoon.RunUntil(() => lagoon.World.Scenes.ActiveScene.Name == "Menu", 1f), "Back did not lead to the menu.");
        Assert.True(lagoon.RunUntil(() => Text(lagoon, "Best Time").EndsWith(": " + best, StringComparison.Ordinal), 1f), $"The menu reads \"{Text(lagoon, "Best Time")}\", not {best}.");
        lagoon.AssertNoErrors();
    }

    private static void Click(ContentWorld world, string button) => world.World.Find(button)!.GetComponent<Button>()!.Click();

    /// <summary>
    /// A missing object or label reads as empty text, so a condition polled while scenes change
    /// stays false instead of throwing. Click has no such fallback and throws when its button is
    /// not there.
    /// </summary>
    private static string Text(ContentWorld world, string label) => world.World.Find(label)?.GetComponent<Label>()?.Text ?? string.Empty;
}
