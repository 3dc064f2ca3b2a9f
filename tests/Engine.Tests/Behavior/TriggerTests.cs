/*
 * Checks when trigger volumes report contact and that they do not block what passes through.
 * Recorders on the objects write to one shared list, so a test can compare the order of callbacks
 * across both sides of a contact. A moving body and a walking controller have to raise the enter
 * callback, while two colliders without a body have to stay silent.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests.Behavior;

public class TriggerTests
{
    [Fact]
    public void Body_PassingThroughTrigger_EntersAndExitsOnBothSidesWithoutBeingStopped()
    {
        using var world = new World();
        var calls = new List<string>();
        var zone = world.CreateGameObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2, 2, 2);
        trigger.IsTrigger = true;
        zone.AddComponent<Recorder>().Calls = calls;
        var ball = world.CreateGameObject("ball");
        ball.Transform.Position = new Vector3(-4, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(4, 0, 0);
        ball.AddComponent<Recorder>().Calls = calls;

        // Two seconds at 4 m/s carry the ball from x = -4 to 4. It touches the zone from x = -1.25
        // to 1.25, so both the enter and the exit fall within the run.
        Stepper.Frames(world, 100);

        // The filter drops callbacks such as Update but keeps collisions, so a contact reported as
        // a solid hit would fail the comparison too.
        Assert.Equal(
            ["zone:OnTriggerEnter(ball)", "ball:OnTriggerEnter(zone)", "zone:OnTriggerExit(ball)", "ball:OnTriggerExit(zone)"],
            calls.Where(c => c.Contains("Trigger", StringComparison.Ordinal) || c.Contains("Collision", StringComparison.Ordinal)));
        Assert.Equal(4f, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void StaticColliders_Overlapping_RaiseNoTrigger()
    {
        using var world = new World();
        var calls = new List<string>();
        var zone = world.CreateGameObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.AddComponent<Recorder>().Calls = calls;
        // Both objects sit at the origin and overlap from the start, but neither has a Rigidbody.
        world.CreateGameObject("rock").AddComponent<SphereCollider>();

        Stepper.Frames(world, 5);

        Assert.DoesNotContain(calls, c => c.Contains("Trigger", StringComparison.Ordinal));
    }

    [Fact]
    public void Controller_WalkingIntoTrigger_EntersItWithoutBeingStopped()
    {
        using var world = new World();
        var calls = new List<string>();
        var zone = world.CreateGameObject("zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 1f;
        trigger.IsTrigger = true;
        zone.AddComponent<Recorder>().Calls = calls;
        var walker = world.CreateGameObject("walker");
        walker.Transform.Position = new Vector3(-3, 0, 0);
        var controller = walker.AddComponent<CharacterController>();

        for (var i = 0; i < 30; i++)
        {
            controller.Move(new Vector3(0.1f, 0, 0));
            world.Step(Stepper.Frame);
        }

        // Thirty moves of 0.1 m lead from x = -3 to the centre of the zone; a controller stopped
        // at its edge would fall short.
        Assert.Equal(0f, walker.Transform.Position.X, 1e-3f);
        Assert.Contains("zone:OnTriggerEnter(walker)", calls);
    }
}
