/*
 * Checks how a character controller moves against solid scenery: stopping, sliding, standing and
 * getting out of an overlap. Walker builds the same floor, wall and capsule for each test, which
 * then calls Move directly without stepping the world. Results are read from the returned sides,
 * the grounded flag, the new position and the hits gathered by the Recorder on the same object.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests.Behavior;

public class CharacterControllerTests
{
    /// <summary>
    /// The wall spans x 2.5 to 3.5 and z -5 to 5, and the capsule's feet start at 0.55, a gap of
    /// 0.05 above the floor. The world is handed over undisposed, so each test takes it into a
    /// using variable.
    /// </summary>
    private static (World World, CharacterController Controller, Recorder Recorder) Walker()
    {
        var world = new World();
        Scenery.Ground(world, 20, "floor");
        var wall = world.CreateGameObject("wall");
        wall.Transform.Position = new Vector3(3, 1.5f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 10);
        var walker = world.CreateGameObject("walker");
        // Capsule 2 m tall, centre 1 m up: feet just above the floor's top at 0.5.
        walker.Transform.Position = new Vector3(0, 1.55f, 0);
        var controller = walker.AddComponent<CharacterController>();
        return (world, controller, walker.AddComponent<Recorder>());
    }

    [Fact]
    public void Move_IntoWall_StopsShortOfItAndReportsTheHit()
    {
        var (world, controller, recorder) = Walker();
        using var _ = world;

        var sides = controller.Move(new Vector3(5, 0, 0));

        Assert.Equal(CollisionSides.Sides, sides);
        // The wall's face is at x = 2.5 and the capsule's radius 0.5.
        Assert.InRange(controller.Transform.Position.X, 1.9f, 2f);
        var hit = Assert.Single(recorder.Hits);
        Assert.Equal("wall", hit.GameObject.Name);
        // The normal points from the wall back towards the walker.
        Assert.Equal(-1f, hit.Normal.X, 0.01f);
        // MoveLength is the length asked for, 5, not the roughly 2 m covered before the wall.
        Assert.Equal(5f, hit.MoveLength, 1e-4f);
    }

    [Fact]
    public void Move_DownOntoFloor_IsGroundedAndReportsTheFloor()
    {
        var (world, controller, recorder) = Walker();
        using var _ = world;

        controller.Move(new Vector3(0, -1, 0));

        Assert.True(controller.IsGrounded);
        // Standing height is the floor's top plus half the capsule, 0.5 + 1 = 1.5, so only about
        // 0.05 of the 1 m move is used.
        Assert.Equal(1.5f, controller.Transform.Position.Y, 0.03f);
        Assert.Equal("floor", Assert.Single(recorder.Hits).GameObject.Name);
    }

    [Fact]
    public void Move_DiagonallyIntoWall_SlidesAlongIt()
    {
        var (world, controller, _) = Walker();
        using var __ = world;

        controller.Move(new Vector3(4, 0, 2));

        Assert.InRange(controller.Transform.Position.X, 1.9f, 2f);
        // X is blocked near 2 while Z keeps nearly its whole 2 m. The wall reaches z = 5, so the
        // slide does not run off its end.
        Assert.InRange(controller.Transform.Position.Z, 1.5f, 2.01f);
    }

    [Fact]
    public void Move_InTheOpen_GoesTheWholeWayWithoutHits()
    {
        var (world, controller, recorder) = Walker();
        using var _ = world;

        var sides = controller.Move(new Vector3(-2, 0.5f, 1));

        Assert.Equal(CollisionSides.None, sides);
        Assert.False(controller.IsGrounded);
        Assert.Equal(new Vector3(-2, 2.05f, 1), controller.Transform.Position);
        Assert.Empty(recorder.Hits);
    }

    [Fact]
    public void Move_StartingSunkIntoTheFloor_NeverSinksFurtherButCanWalkOut()
    {
        var (world, controller, recorder) = Walker();
        using var _ = world;
        // Puts the feet at 0.4, which is 0.1 below the floor's top.
        controller.Transform.Position = new Vector3(0, 1.4f, 0);

        controller.Move(new Vector3(0, -1, 0));
        Assert.Equal(1.4f, controller.Transform.Position.Y, 1e-4f);
        Assert.True(controller.IsGrounded);
        Assert.Equal("floor", Assert.Single(recorder.Hits).GameObject.Name);

        // Lifts the feet to 0.9, clear of the floor, before walking sideways; the overlap must not
        // block the way up.
        controller.Move(new Vector3(0, 0.5f, 0));
        controller.Move(new Vector3(-1, 0, 0));
        Assert.Equal(-1f, controller.Transform.Position.X, 1e-4f);
    }
}
