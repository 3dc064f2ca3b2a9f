/*
 * Plays solo races from the grid to the results and checks the pause menu's Resume and Restart.
 * Autopilot rides the full race, while the pause tests hold the throttle themselves and open the
 * menu with Tap. Positions and the race clock are read before and after each step, so the order of
 * reading matters: a value taken too early would include frames in which the race still ran.
 */
using Splashmoor.App.Input;
using Splashmoor.App.Tests.Support;
using Splashmoor.Engine.Input;
using Splashmoor.Engine.UI;
using Splashmoor.Game.Race;
using Xunit.Abstractions;

namespace Splashmoor.App.Tests.Content;

public sealed class SoloRaceTests(ITestOutputHelper output)
{
    [Fact]
    public void Race_PlayerOnTheGateSteering_FinishesEveryLapAndShowsTheResults()
    {
        using var lagoon = ContentWorld.Solo();
        Autopilot.Engage(lagoon.World);
        var player = lagoon.World.FindWithTag("Player")!.GetComponent<RaceProgress>()!;
        // The player and seven others; the place on the results is checked against the same eight.
        Assert.Equal(8, lagoon.World.FindComponents<RaceProgress>().Count());

        Assert.True(lagoon.RunUntil(() => lagoon.World.Find("Results") is not null, 240f),
            $"No results: the player is on lap {player.Laps + 1}, heading for {player.NextGateName}, at {player.Transform.Position}.");

        // These lines go to the test output for a reader and assert nothing. They are written only
        // once the results are up, since a timeout throws above.
        foreach (var line in lagoon.Log.Entries.Where(e => e.PlainMessage.Contains("lap", StringComparison.Ordinal) || e.PlainMessage.Contains("finished", StringComparison.Ordinal) || e.PlainMessage.Contains("Off course", StringComparison.Ordinal) || e.PlainMessage.Contains("Missed", StringComparison.Ordinal)))
            output.WriteLine(line.PlainMessage);
        Assert.Equal(3, player.Laps);
        Assert.NotNull(player.Place);
        var place = lagoon.World.Find("Results Place")!.GetComponent<Label>()!.Text;
        Assert.Matches(@"^\d(st|nd|rd|th) of 8$", place);
        Assert.StartsWith("Time  ", lagoon.World.Find("Results Time")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        // The best lap cannot be slower than the average one: three laps in 180 s average 60 s, so
        // the best may be at most 60.01 s. If a time were null the comparison would be false and
        // the test would fail.
        Assert.True(player.BestLapSeconds <= player.FinishSeconds / 3f + 0.01f);
        lagoon.AssertNoErrors();
    }

    [Fact]
    public void Pause_EscapeThenResume_HoldsTheRaceClockAndGoesOn()
    {
        using var lagoon = ContentWorld.Solo();
        lagoon.RunUntilRacing();
        lagoon.Run(0.5f, () => lagoon.World.Input.SetAxis(InputNames.Throttle, 1f));

        Tap(lagoon, Key.Escape);
        Assert.True(lagoon.RunUntil(() => lagoon.World.Find("Pause Menu") is not null, 0.5f), "The pause menu did not open.");
        // Read only once the menu is up, because the clock may still run in the frames before it
        // opens.
        var held = RaceCourse.Of(lagoon.World)!.RaceSeconds;
        var craft = lagoon.World.FindWithTag("Player")!.Transform.Position;
        // The throttle is held during the pause on purpose: neither clock nor craft may change at
        // all, so both are compared without a tolerance.
        lagoon.Run(1f, () => lagoon.World.Input.SetAxis(InputNames.Throttle, 1f));
        Assert.Equal(held, RaceCourse.Of(lagoon.World)!.RaceSeconds);
        Assert.Equal(craft, lagoon.World.FindWithTag("Player")!.Transform.Position);

        lagoon.World.Find("Resume")!.GetComponent<Button>()!.Click();
        Assert.True(lagoon.RunUntil(() => lagoon.World.Find("Pause Menu") is null, 0.5f), "The pause menu did not close.");
        lagoon.Run(0.5f);
        Assert.True(RaceCourse.Of(lagoon.World)!.RaceSeconds > held);
        lagoon.AssertNoErrors();
    }

    [Fact]
    public void Pause_Restart_PutsTheRidersBackOnTheGridAndCountsDown()
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        var grid = craft.Transform.Position;
        lagoon.RunUntilRacing();
        lagoon.Run(2f, () => lagoon.World.Input.SetAxis(InputNames.Throttle, 1f));
        // Proves that the craft has left its slot; otherwise finding it there after the restart
        // would say nothing.
        Assert.True((craft.Transform.Position - grid).Length() > 5f);

        Tap(lagoon, Key.Escape);
        lagoon.Run(0.1f);
        lagoon.World.Find("Restart")!.GetComponent<Button>()!.Click();
        lagoon.Run(0.1f);

        var course = RaceCourse.Of(lagoon.World)!;
        Assert.Equal(RacePhase.Countdown, course.Phase);
        Assert.Null(lagoon.World.Find("Pause Menu"));
        // Height is left out because the craft bobs on the water.
        Assert.True((craft.Transform.Position with { Y = 0f } - grid with { Y = 0f }).Length() < 0.5f, $"The craft is at {craft.Transform.Position}, its slot at {grid}.");
        lagoon.AssertNoErrors();
    }

    private static void Tap(ContentWorld lagoon, Key key)
    {
        // The key goes down and up before the single step, so that frame has to notice a press
        // that is already over.
        lagoon.World.Input.SetKey(key, true);
        lagoon.World.Input.SetKey(key, false);
        lagoon.World.Step(ContentWorld.FrameSeconds);
    }
}
