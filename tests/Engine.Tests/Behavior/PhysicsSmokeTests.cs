/*
 * Drops a ball of radius 0.5 onto a static box whose top is at y = 0.5, runs 150 frames of 0.02 s,
 * and checks that it lies almost still with its centre near y = 1.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests.Behavior;

public class PhysicsSmokeTests
{
    [Fact]
    public void Body_DroppedOnBox_ComesToRestOnTop()
    {
        using var world = new World();
        var ground = world.CreateGameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var ball = world.CreateGameObject("ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        Stepper.Frames(world, 150);
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.1f);
    }
}
