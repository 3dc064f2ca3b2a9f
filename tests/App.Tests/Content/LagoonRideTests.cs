/*
 * Rides the player's craft through the solo lagoon and checks its motion, the gates, the waves,
 * the rival collision and the lap count. Each test gets its own ContentWorld from Solo and
 * disposes it at the end, so nothing carries over between tests. Tests that need a running race
 * call RunUntilRacing first, then steer through the action handed to Run or RunUntil, or move
 * objects by writing their Transform. The outcome is read from the components afterwards, and
 * AssertNoErrors closes each test, so a logged error fails a ride that otherwise looks right.
 */
using System.Numerics;
using Splashmoor.App.Input;
using Splashmoor.App.Tests.Support;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Game.Craft;
using Splashmoor.Game.Race;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.App.Tests.Content;

public sealed class LagoonRideTests
{
    [Fact]
    public void Ride_FullThrottleForTwoSeconds_MovesAheadAndStaysAfloat()
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player");
        Assert.NotNull(craft);
        lagoon.RunUntilRacing();
        var start = craft.Transform.Position;
        // The heading is flattened so that a nose pitched by the water does not tilt the measuring
        // line. Normalising after Y is dropped restores length 1, without which the dot product
        // below would not be in metres.
        var ahead = Vector3.Normalize(craft.Transform.Forward with { Y = 0f });

        lagoon.Run(2f, () => lagoon.World.Input.SetAxis(InputNames.Throttle, 1f));

        var moved = craft.Transform.Position - start;
        var along = Vector3.Dot(moved, ahead);
        // What remains of the move once the part along the heading is taken out, height ignored.
        // With a heading of (0, 0, 1) and a move of (3, 0.2, 10), along is 10 and aside is (3, 0,
        // 0): 3 m of drift against a limit of 2 m, so it would fail.
        var aside = (moved - along * ahead) with { Y = 0f };
        // Over two seconds this allows an average of 2 to 20 m/s. The lower bound also makes along
        // positive, which the drift ratio on the next line depends on.
        Assert.InRange(along, 4f, 40f);
        Assert.True(aside.Length() < along * 0.2f, $"Drifted {aside.Length():F2} m sideways while going {along:F2} m ahead.");
        Assert.InRange(craft.Transform.Position.Y, -0.6f, 0.6f);
        // A dot product of 0.9 between two unit vectors is a lean of about 26 degrees.
        Assert.True(Vector3.Dot(craft.Transform.Up, Vector3.UnitY) > 0.9f, "The craft should stay upright.");
        Assert.True(craft.GetComponent<Buoyancy>()!.InWater);
        lagoon.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Ride_ThrottleAndSteer_TurnsTowardsTheSteer(float steer)
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        lagoon.RunUntilRacing();
        var heading = craft.Transform.Forward;

        lagoon.Run(1.5f, () =>
        {
            lagoon.World.Input.SetAxis(InputNames.Throttle, 1f);
            lagoon.World.Input.SetAxis(InputNames.Steer, steer);
        });

        // Turning right carries the nose towards the old right-hand side.
        var right = Vector3.Cross(heading, Vector3.UnitY);
        // For a level craft this is the sine of the angle turned, positive to the right, so 0.2 is
        // about 12 degrees.
        var turn = Vector3.Dot(craft.Transform.Forward, right);
        // Multiplying by the steer lets one check serve both rows: a steer of -1 with a turn of
        // -0.5 gives 0.5 and passes, while a turn to the wrong side gives a negative number.
        Assert.True(turn * steer > 0.2f, $"Steer {steer} turned the nose by {turn:F2} towards the right.");
        lagoon.AssertNoErrors();
    }

    [Fact]
    public void Gate_RiderComesThroughTheFirstTwice_MakesTheSecondNextOnce()
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        var progress = craft.GetComponent<RaceProgress>()!;
        var first = RaceCourse.Of(lagoon.World)!.Gates[0];
        lagoon.RunUntilRacing();

        // The craft is set down in the gate instead of being ridden there, at height 0 and not at
        // the gate's own height.
        craft.Transform.Position = first.Transform.Position with { Y = 0f };
        Assert.True(lagoon.RunUntil(() => progress.NextGate == 1, 0.5f), "The gate did not see the craft.");
        // Moving 20 m off and running a few frames makes the craft leave the gate, so that putting
        // it back is a second entry and not a continued stay.
        craft.Transform.Position += new Vector3(0f, 0f, 20f);
        lagoon.Run(0.2f);
        craft.Transform.Position = first.Transform.Position with { Y = 0f };
        lagoon.Run(0.2f);

        // The second pass must neither advance the count to 2 nor be reported as a missed gate.
        Assert.Equal(1, progress.NextGate);
        Assert.Equal(string.Empty, progress.Notice);
        lagoon.AssertNoErrors();
    }

    [Fact]
    public void Craft_RiddenIntoAnIdleRival_PushesItInsteadOfPassingThrough()
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        var rival = lagoon.World.FindWithTag("Rival")!;
        // Set before the race starts, so that the rival is idle from the go and its later movement
        // can be put down to the push.
        rival.GetComponent<Pilot>()!.skill = 0f;
        lagoon.RunUntilRacing();
        rival.Transform.Position = craft.Transform.Position + craft.Transform.Forward * 8f;
        rival.Transform.Rotation = craft.Transform.Rotation;
        var rivalStart = rival.Transform.Position;
        var closest = float.MaxValue;

        lagoon.Run(2.5f, () =>
        {
            lagoon.World.Input.SetAxis(InputNames.Throttle, 1f);
            // The smallest distance over the whole run is kept, because a craft that passed
            // straight through would be well clear again by the end. Height is dropped so that
            // bobbing does not add to the gap.
            closest = MathF.Min(closest, Vector3.Distance(craft.Transform.Position with { Y = 0f }, rival.Transform.Position with { Y = 0f }));
        });

        Assert.True(closest > 1.5f, $"The craft came within {closest:F2} m of the rival's middle: they overlapped.");
        Assert.True(Vector3.Distance(rival.Transform.Position, rivalStart) > 1f, "The rival should have been pushed.");
        lagoon.AssertNoErrors();
    }

    [Fact]
    public void Reverse_FullAstern_StaysSlowAndShowsTheReverseMark()
    {
        using var lagoon = ContentWorld.Solo();
        var body = lagoon.World.FindWithTag("Player")!.GetComponent<Rigidbody>()!;
        var speed = lagoon.World.Find("HUD Speed")!.GetComponent<Splashmoor.Engine.UI.Label>()!;
        lagoon.RunUntilRacing();

        lagoon.Run(4f, () => lagoon.World.Input.SetAxis(InputNames.Throttle, -1f));

        // Metres per second become km/h, so the range is roughly 0.8 to 3.3 m/s. A length has no
        // sign and would pass for forward motion too; the R on the speed label is what tells the
        // direction.
        Assert.InRange(body.Velocity.Length() * 3.6f, 3f, 12f);
        Assert.StartsWith("R ", speed.Text, StringComparison.Ordinal);
        lagoon.AssertNoErrors();
    }

    [Fact]
    public void Waves_RiderThroughAWaveStretch_RunOnlyWhileTheRiderIsInIt()
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        var wave = lagoon.World.FindComponents<ondulacao>().Single();
        var water = wave.GetComponent<MeshFilter>()!;
        // The object may carry other box colliders; the trigger is the one that marks the stretch.
        var stretch = wave.GameObject.GetComponents<BoxCollider>().First(c => c.IsTrigger);
        lagoon.Run(0.5f);
        Assert.False(wave.waveActive);
        var still = water.Mesh!.Vertices;

        craft.Transform.Position = stretch.Center with { Y = 0f };
        Assert.True(lagoon.RunUntil(() => wave.waveActive, 0.5f), "The waves did not start.");
        lagoon.Run(0.5f);
        // The flag alone would not show that the surface moves. The vertices are compared element
        // by element with those read at rest, so a single displaced one is enough.
        Assert.NotEqual(still, water.Mesh!.Vertices);

        // This point has to lie outside the stretch, or the wait for the waves to stop runs out.
        craft.Transform.Position = new Vector3(10f, 0f, 30f);
        Assert.True(lagoon.RunUntil(() => !wave.waveActive, 0.5f), "The waves did not stop.");
        lagoon.AssertNoErrors();
    }

    /// <summary>
    /// With three gates passed the crossing counts a lap. With two it counts none and names the
    /// third gate as missed. With none it is the plain start from the grid, which must give neither
    /// a lap nor a notice.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "")]
    [InlineData(2, 0, "Missed gate 3!")]
    [InlineData(0, 0, "")]
    public void Finish_CrossedAfterTheGates_CountsALapOnlyAfterEveryGateInOrder(int gatesPassed, int laps, string notice)
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        var progress = craft.GetComponent<RaceProgress>()!;
        lagoon.RunUntilRacing();
        foreach (var gate in RaceCourse.Of(lagoon.World)!.Gates.Take(gatesPassed))
            progress.Pass(gate);
        // The craft rides towards falling X, so finishX - 3 lies 3 m beyond the line and the craft
        // has gone across, not merely touched it.
        var finishX = lagoon.World.Find("Finish Line")!.Transform.Position.X;

        // The grid is a few metres before the line, facing it.
        Assert.True(lagoon.RunUntil(() => craft.Transform.Position.X < finishX - 3f, 4f, () => lagoon.World.Input.SetAxis(InputNames.Throttle, 1f)),
            $"The craft did not reach the line; it is at {craft.Transform.Position}.");

        Assert.Equal(laps, progress.Laps);
        Assert.Equal(notice, progress.Notice);
        // The check works both ways: the lap message must be in the log when a lap counted and
        // absent when none did.
        Assert.Equal(laps == 1, lagoon.Log.Entries.Any(e => e.PlainMessage.Contains("Watercraft: lap 1 in", StringComparison.Ordinal)));
        lagoon.AssertNoErrors();
    }
}
