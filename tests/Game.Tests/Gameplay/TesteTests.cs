/*
 * Tests Teste, which scales its object's mesh when collisions with tagged objects begin and end.
 * The constructor builds a square pad with a mesh filter, a mesh collider and the script; each
 * test drops balls on it through real physics and compares the corners with their starting values.
 * A begin multiplies by 1.1 and an end by 0.9.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Tests.Gameplay;

public sealed class TesteTests : IDisposable
{
    private static readonly Vector3[] Corners = [new(-2f, 0f, -2f), new(2f, 0f, -2f), new(2f, 0f, 2f), new(-2f, 0f, 2f)];

    private readonly GameplayWorld _world = new();
    private readonly MeshFilter _filter;
    private readonly MeshCollider _collider;

    public TesteTests()
    {
        var pad = _world.Create("Pad");
        _filter = pad.AddComponent<MeshFilter>();
        var mesh = new Mesh { Vertices = Corners };
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        _filter.SharedMesh = mesh;
        _collider = pad.AddComponent<MeshCollider>();
        _collider.SharedMesh = mesh;
        pad.AddComponent<Teste>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The tag comparison is case-sensitive: only "Surface" grows the pad.
    /// </summary>
    [Theory]
    [InlineData("Surface", 1.1f)]
    [InlineData("surface", 1f)]
    [InlineData("SURFACE", 1f)]
    [InlineData("Untagged", 1f)]
    public void CollisionBegins_ByTag_GrowsOnlyForTheSurface(string tag, float factor)
    {
        var ball = DropBall(tag, 0f);

        StepUntilTouching(ball);

        AssertScaled(factor);
    }

    [Fact]
    public void CollisionBeginsThenEnds_WithTheSurface_LeavesTheMeshAtNinetyNineHundredths()
    {
        var ball = DropBall(Teste.SurfaceTag, 0f);
        StepUntilTouching(ball);

        // The upward push breaks contact, and 20 frames are a third of a second, too short for the
        // ball to fall back and begin a new collision.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 8f, 0f);
        _world.Step(20);

        // The two factors do not cancel: a corner at 2 goes to 2.2 and then to 1.98.
        AssertScaled(1.1f * 0.9f);
        // The collider must hold the same mesh instance as the filter, or the physics shape would
        // differ from the drawn one.
        Assert.Same(_filter.Mesh, _collider.SharedMesh);
    }

    [Fact]
    public void CollisionBegins_TwiceWithoutAnEnd_GrowsToOneTwentyOne()
    {
        // The balls are 2 apart with a radius of 0.25, so they touch the pad but not each other.
        // Two begins take a corner from 2 to 2.42.
        var first = DropBall(Teste.SurfaceTag, -1f);
        var second = DropBall(Teste.SurfaceTag, 1f);

        StepUntilTouching(first, second);

        AssertScaled(1.1f * 1.1f);
    }

    private GameObject DropBall(string tag, float x)
    {
        var (ball, _) = _world.Ball(new Vector3(x, 1f, 0f), 0.25f);
        ball.Tag = tag;
        return ball;
    }

    // Rested balls keep touching, so a few frames after landing no further begin can arrive.
    private void StepUntilTouching(params GameObject[] balls)
    {
        // A ball at rest has its centre near 0.25, its radius, so 0.3 means it has all but landed.
        _world.StepUntil(() => balls.All(b => b.Transform.Position.Y <= 0.3f), 100);
        _world.Step(10);
    }

    private void AssertScaled(float factor)
    {
        var vertices = _filter.Mesh!.Vertices;
        for (var i = 0; i < Corners.Length; i++)
        {
            Assert.Equal(Corners[i].X * factor, vertices[i].X, 1e-5f);
            Assert.Equal(Corners[i].Z * factor, vertices[i].Z, 1e-5f);
        }
    }
}
