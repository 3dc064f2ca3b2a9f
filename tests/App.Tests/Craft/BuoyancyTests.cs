/*
 * Checks how a floating hull settles and how the water height is read, in a bare World and without
 * any game content. Water builds a flat surface, Hull a box with a body and Buoyancy, and Run
 * steps the world in fixed frames of simulated time. Tests raise the surface by editing its mesh
 * vertices and leave the object's Transform alone.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Game.Craft;

namespace Splashmoor.App.Tests.Craft;

public sealed class BuoyancyTests
{
    /// <summary>
    /// One start is above the surface and one below, so the hull has to come to rest from both
    /// sides.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(-1.5f)]
    public void Buoyancy_HullDroppedOrSunk_SettlesAtTheWaterline(float startHeight)
    {
        using var world = new World();
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        Water(world, level: 0f);
        var hull = Hull(world, new Vector3(0f, startHeight, 0f));

        Run(world, seconds: 6f);

        var body = hull.GetComponent<Rigidbody>()!;
        Assert.InRange(hull.Transform.Position.Y, -0.3f, 0.3f);
        Assert.True(body.Velocity.Length() < 0.2f, $"Still moving at {body.Velocity}.");
        // 0.98 allows a lean of about 11 degrees.
        Assert.True(Vector3.Dot(hull.Transform.Up, Vector3.UnitY) > 0.98f, "The hull should float level.");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Buoyancy_SurfaceRaisedByWaves_FollowsTheLocalHeight()
    {
        using var world = new World();
        var water = Water(world, level: 0f);
        var mesh = water.GetComponent<MeshFilter>()!.Mesh!;
        var raised = mesh.Vertices;
        // Lifts the vertices by 1 m while the water object stays at height 0. A hull that settles
        // near 1 therefore follows the mesh and not the object's position.
        for (var i = 0; i < raised.Length; i++) raised[i].Y += 1f;
        mesh.Vertices = raised;
        var hull = Hull(world, new Vector3(0f, 1f, 0f));

        Run(world, seconds: 5f);

        Assert.InRange(hull.Transform.Position.Y, 0.7f, 1.3f);
    }

    /// <summary>
    /// The first two points lie on the raised grid and read 0.5. The third, 500 m out on a grid 64
    /// m wide, gets 0 and not the raised height. The query point's own height of 3 must not show in
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(5f, 5f, 0.5f)]
    [InlineData(500f, 0f, 0f)]
    public void WaterLevel_PointOnOrOffTheGrid_GivesTheSurfaceHeight(float x, float z, float expected)
    {
        using var world = new World();
        var water = Water(world, level: 0f);
        var mesh = water.GetComponent<MeshFilter>()!.Mesh!;
        var raised = mesh.Vertices;
        for (var i = 0; i < raised.Length; i++) raised[i].Y += 0.5f;
        mesh.Vertices = raised;

        Assert.Equal(expected, WaterLevel.HeightAt(water.GetComponent<MeshFilter>()!, new Vector3(x, 3f, z)), 3);
    }

    internal static GameObject Water(World world, float level)
    {
        // The world is entered while the object is built and left again when the helper returns.
        using var _ = world.Enter();
        var water = world.CreateGameObject("Water");
        water.Tag = "Surface";
        water.Transform.Position = new Vector3(0f, level, 0f);
        water.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Grid(33, 33, 64f, 64f);
        return water;
    }

    internal static GameObject Hull(World world, Vector3 position)
    {
        using var _ = world.Enter();
        var hull = world.CreateGameObject("Hull");
        hull.Transform.Position = position;
        var body = hull.AddComponent<Rigidbody>();
        // Taken in kilograms and metres, the 1 x 0.5 x 2.6 box holds 1.3 cubic metres, so this is
        // about 192 kg per cubic metre, well below water's 1000.
        body.Mass = 250f;
        hull.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 2.6f);
        hull.AddComponent<Buoyancy>();
        return hull;
    }

    internal static void Run(World world, float seconds)
    {
        // Simulated time, not clock time: 6 seconds are about 360 steps, however long they take to
        // run.
        for (var t = 0f; t < seconds; t += 1f / 60f)
            world.Step(1f / 60f);
    }
}
