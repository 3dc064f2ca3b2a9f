/*
 * Checks that worlds living side by side on one thread share nothing: objects, clocks, logs,
 * physics and services stay with their own world. It also checks the rule behind World.Current,
 * which names a world only while that world is being stepped or is inside an Enter scope, and
 * throws otherwise. Counter records what Current gives during updates, and the other tests read it
 * directly between steps.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Timing;

namespace Splashmoor.Engine.Tests.Behavior;

public class WorldsTests
{
    /// <summary>Counts its own updates into the world the facades see while it runs.</summary>
    private sealed class Counter : Component
    {
        public int Updates { get; private set; }
        public List<World> SeenWorlds { get; } = [];

        protected internal override void Update()
        {
            Updates++;
            SeenWorlds.Add(World.Current);
            // Goes through the static log rather than this component's world, so the entry shows
            // which world the facade picked.
            Logging.Log.Info($"{Name} at {Time.FrameCount}");
        }
    }

    [Fact]
    public void TwoWorlds_SteppedSideBySide_KeepTheirOwnObjectsClocksLogsAndPhysics()
    {
        using var a = new World();
        using var b = new World();
        var logA = new CapturingLogSink();
        var logB = new CapturingLogSink();
        a.Log.AddSink(logA);
        b.Log.AddSink(logB);
        // Both worlds get an object of the same name, so a lookup that crossed over would return
        // the wrong one.
        var counterA = a.CreateGameObject("player").AddComponent<Counter>();
        var counterB = b.CreateGameObject("player").AddComponent<Counter>();
        // A ball in one world over a floor in the other falls straight through.
        Scenery.Ground(a, 10, "floor");
        var (ball, _, _) = Scenery.Body<SphereCollider>(b, "ball", new Vector3(0, 2, 0));

        for (var i = 0; i < 60; i++)
        {
            a.Step(Stepper.Frame);
            // World b steps on even rounds only, 30 times against 60, so a shared clock or update
            // list would upset both counts.
            if (i % 2 == 0) b.Step(Stepper.Frame);
        }

        Assert.Equal(60, a.Time.FrameCount);
        Assert.Equal(30, b.Time.FrameCount);
        Assert.Equal(60, counterA.Updates);
        Assert.Equal(30, counterB.Updates);
        Assert.All(counterA.SeenWorlds, w => Assert.Same(a, w));
        Assert.All(counterB.SeenWorlds, w => Assert.Same(b, w));
        Assert.Equal(60, logA.Entries.Count);
        Assert.Equal("player at 30", logB.Entries[^1].Message);
        Assert.Null(b.Find("floor"));
        Assert.Same(counterA.GameObject, a.Find("player"));
        // On the floor it would rest at 1 m.
        Assert.True(ball.Transform.Position.Y < 0.5f);
    }

    [Fact]
    public void Facade_OutsideAnyStep_ResolvesTheEnteredWorldAndRestoresTheOuterOne()
    {
        using var a = new World();
        using var b = new World();

        // Scopes nest and have to be left in reverse order; leaving the inner one makes the outer
        // world current again. A GameObject made without naming a world joins the current one.
        using (a.Enter())
        {
            using (b.Enter())
                Assert.Same(b, World.Current);
            Assert.Same(a, World.Current);
            var made = new GameObject("made");
            Assert.Same(a, made.World);
        }
    }

    [Fact]
    public void World_LeftUndisposed_IsNotCurrentOutsideItsOwnStepOrScope()
    {
        // As a test that forgets to dispose its world leaves it behind on this thread.
        using var forgotten = new World();
        forgotten.Step(Stepper.Frame);
        using var mine = new World();

        // Neither the world stepped last nor the one made last may serve as a default.
        Assert.Throws<InvalidOperationException>(() => World.Current);
        using (mine.Enter())
            Assert.Same(mine, new GameObject("made").World);
        Assert.Throws<InvalidOperationException>(() => World.Current);
    }

    [Fact]
    public void Services_GetOrAdd_MakesOneInstancePerWorldOnFirstUse()
    {
        using var a = new World();
        using var b = new World();
        var made = 0;
        List<string> Make() { made++; return []; }

        var first = a.Services.GetOrAdd(Make);

        Assert.Same(first, a.Services.GetOrAdd(Make));
        Assert.NotSame(first, b.Services.GetOrAdd(Make));
        // Three requests but two runs of the factory: the second request to world a gets the
        // stored list back.
        Assert.Equal(2, made);
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Step_WithABadDelta_IsRefusedAndTimeStands(float dt)
    {
        using var world = new World();

        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(dt));

        // The delta has to be refused before anything advances, so a failed step leaves no
        // half-counted frame.
        Assert.Equal(0, world.Time.FrameCount);
        Assert.Equal(0f, world.Time.Elapsed);
    }
}
