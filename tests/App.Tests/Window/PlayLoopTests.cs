/*
 * Runs the real play loop in a window and checks the ways it ends: a quit request from inside the
 * game, a token cancelled beforehand, and a quit during a race. A small component counts its
 * updates and asks to quit, which stops loops that would otherwise have no end. Each world
 * outlives its loop, so its state can be read after Run returns.
 */
using Splashmoor.App.Settings;
using Splashmoor.App.Tests.Support;
using Splashmoor.App.Windowing;
using Splashmoor.Engine.Core;

namespace Splashmoor.App.Tests.Window;

[Collection(WindowTests.Name)]
public sealed class PlayLoopTests
{
    [Fact]
    public void Play_QuitRequestedByTheGame_EndsAfterTheFrameAndFreesTheWindow()
    {
        using var world = TestScenes.Harbour();
        using (world.Enter())
            world.CreateGameObject("Quitter").AddComponent<QuitAfterFrames>();
        var settings = AppSettings.Load(["--Window:VSync=false"]);

        PlayLoop.Run(world, settings, CancellationToken.None);

        // The request is made during the third update, so a count of 4 would mean that the loop
        // ran another frame after it.
        Assert.Equal(3, world.Find("Quitter")!.GetComponent<QuitAfterFrames>()!.Frames);
        // The window is closed: another can open.
        using var again = new GameWindow(settings.Window, world, settings.ContentPath);
    }

    [Fact]
    public void Play_Cancelled_EndsWithoutStepping()
    {
        using var world = TestScenes.Harbour();
        using var stop = new CancellationTokenSource();
        // Cancelled before Run is called, so even one step would show in the frame count.
        stop.Cancel();

        PlayLoop.Run(world, AppSettings.Load([]), stop.Token);

        Assert.Equal(0, world.Time.FrameCount);
    }

    [Fact]
    public void Play_EndedMidRace_TheContentSchedulesTheComeBackReminderBeforeTheWorldGoes()
    {
        using var lagoon = ContentWorld.Solo();
        using (lagoon.World.Enter())
            lagoon.World.CreateGameObject("Quitter").AddComponent<QuitAfterFrames>();

        PlayLoop.Run(lagoon.World, AppSettings.Load(["--Window:VSync=false"]), CancellationToken.None);

        // The world is disposed only when the test method ends, so a reminder found here was
        // scheduled by the time the loop returned.
        var reminder = lagoon.Platform.Notifications.Find(101216);
        Assert.NotNull(reminder);
        Assert.Contains("Come back and ride", reminder.Value.Notification.Text, StringComparison.Ordinal);
        lagoon.AssertNoErrors();
    }

    public sealed class QuitAfterFrames : Component
    {
        public int Frames { get; private set; }

        protected override void Update()
        {
            // Equality with 3 makes the request once, even if more updates followed.
            if (++Frames == 3) QuitRequest.Request(World);
        }
    }
}
