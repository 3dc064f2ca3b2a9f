using System.Numerics;
using Splashmoor.App.Input;
using Splashmoor.App.Tests.Support;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Game.Craft;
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
        lagoon.Run(1f); // settle on the water first
        var start = craft.Transform.Position;
        var ahead = Vector3.Normalize(craft.Transform.Forward with { Y = 0f });

        lagoon.Run(2f, () => lagoon.World.Input.SetAxis(InputNames.Throttle, 1f));

        var moved = craft.Transform.Position - start;
        var along = Vector3.Dot(moved, ahead);
        var aside = (moved - along * ahead) with { Y = 0f };
        Assert.InRange(along, 4f, 40f);
        Assert.True(aside.Length() < along * 0.2f, $"Drifted {aside.Length():F2} m sideways while going {along:F2} m ahead.");
        Assert.InRange(craft.Transform.Position.Y, -0.6f, 0.6f);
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
        var heading = craft.Transform.Forward;

        lagoon.Run(1.5f, () =>
        {
            lagoon.World.Input.SetAxis(InputNames.Throttle, 1f);
            lagoon.World.Input.SetAxis(InputNames.Steer, steer);
        });

        // Turning right carries the nose towards the old right-hand side.
        var right = Vector3.Cross(heading, Vector3.UnitY);
        var turn = Vector3.Dot(craft.Transform.Forward, right);
        Assert.True(turn * steer > 0.2f, $"Steer {steer} turned the nose by {turn:F2} towards the right.");
        lagoon.AssertNoErrors();
    }

    [Fact]
    public void Checkpoint_RiderComesThrough_IsPassedOnce()
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        var progress = craft.GetComponent<RaceProgress>()!;
        var checkpoint = lagoon.World.FindComponents<Checkpoint>().First();

        craft.Transform.Position = checkpoint.Transform.Position with { Y = 0f };
        Assert.True(lagoon.RunUntil(() => progress.CheckpointsPassed == 1, 0.5f), "The checkpoint did not see the craft.");
        craft.Transform.Position += new Vector3(0f, 0f, 20f);
        lagoon.Run(0.2f);
        craft.Transform.Position = checkpoint.Transform.Position with { Y = 0f };
        lagoon.Run(0.2f);

        Assert.Equal(1, progress.CheckpointsPassed);
        lagoon.AssertNoErrors();
    }

    [Fact]
    public void Waves_RiderThroughAWaveStretch_RunOnlyWhileTheRiderIsInIt()
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        var wave = lagoon.World.FindComponents<ondulacao>().Single();
        var water = wave.GetComponent<MeshFilter>()!;
        var stretch = wave.GameObject.GetComponents<BoxCollider>().First(c => c.IsTrigger);
        lagoon.Run(0.5f);
        Assert.False(wave.waveActive);
        var still = water.Mesh!.Vertices;

        craft.Transform.Position = stretch.Center with { Y = 0f };
        Assert.True(lagoon.RunUntil(() => wave.waveActive, 0.5f), "The waves did not start.");
        lagoon.Run(0.5f);
        Assert.NotEqual(still, water.Mesh!.Vertices);

        craft.Transform.Position = new Vector3(10f, 0f, 30f);
        Assert.True(lagoon.RunUntil(() => !wave.waveActive, 0.5f), "The waves did not stop.");
        lagoon.AssertNoErrors();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Finish_CrossedFromTheStart_CountsALapOnlyAfterEveryCheckpoint(bool passedAll, int laps)
    {
        using var lagoon = ContentWorld.Solo();
        var craft = lagoon.World.FindWithTag("Player")!;
        var progress = craft.GetComponent<RaceProgress>()!;
        if (passedAll)
        {
            foreach (var checkpoint in lagoon.World.FindComponents<Checkpoint>())
                progress.Pass(checkpoint);
        }
        var finishX = lagoon.World.Find("Finish Line")!.Transform.Position.X;

        // The start is a few metres before the line, facing it.
        Assert.True(lagoon.RunUntil(() => craft.Transform.Position.X < finishX - 3f, 4f, () => lagoon.World.Input.SetAxis(InputNames.Throttle, 1f)),
            $"The craft did not reach the line; it is at {craft.Transform.Position}.");

        Assert.Equal(laps, progress.Laps);
        Assert.Equal(laps == 1, lagoon.Log.Entries.Any(e => e.PlainMessage.Contains("lap 1 in", StringComparison.Ordinal)));
        lagoon.AssertNoErrors();
    }
}
