/*
 * Checks rigid bodies against hand-worked numbers: free fall, resting heights, the force modes,
 * drag, kinematic motion, moves made through the transform, and removal of the body. Each test
 * builds its own world, disposes it on leaving, and advances it in frames of 0.02 s. Tests of
 * pushes mainly use FloatingBody, where neither gravity nor angular drag disturbs the result,
 * while tests of contact drop or stand things on the slab from Scenery, whose top is at y = 0.5.
 * Where a value is read with no step in between, the effect has to be immediate.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Engine.Tests.Behavior;

public class RigidbodyTests
{
    /// <summary>
    /// Makes a unit cube at the origin with gravity and angular drag switched off, so that a
    /// velocity read later comes from what the test did. The caller takes over the world and has to
    /// dispose it, hence the "using var _ = world" in the tests.
    /// </summary>
    private static (World World, Rigidbody Body) FloatingBody(float mass = 1f)
    {
        var world = new World();
        var box = world.CreateGameObject("box");
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        return (world, body);
    }

    [Fact]
    public void Body_FallingFreely_FollowsGravity()
    {
        using var world = new World();
        var (ball, _, body) = Scenery.Body<SphereCollider>(world, "ball", new Vector3(0, 100, 0));

        Stepper.Frames(world, 50);

        // One second at 50 Hz, integrated a step at a time.
        Assert.Equal(-9.81f, body.Velocity.Y, 0.02f);
        // The exact fall is 0.5 × 9.81 × 1² = 4.905 m. Summing 50 steps lands about 0.1 m to one
        // side of it, depending on whether velocity or position is advanced first, and the margin
        // of 0.15 admits both.
        Assert.InRange(ball.Transform.Position.Y, 100f - 0.5f * 9.81f - 0.15f, 100f - 0.5f * 9.81f + 0.15f);
        Assert.Equal(0f, ball.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Body_DroppedOnBox_ComesToRestOnTop()
    {
        using var world = new World();
        Scenery.Ground(world, 10);
        var (ball, sphere, body) = Scenery.Body<SphereCollider>(world, "ball", new Vector3(0, 3, 0));
        sphere.Radius = 0.5f;

        Stepper.Frames(world, 150);

        // Slab top at 0.5 plus the radius of 0.5.
        Assert.Equal(1f, ball.Transform.Position.Y, 0.05f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.1f);
    }

    /// <summary>
    /// The resting height is the slab's top at 0.5, plus the scaled half height, minus the
    /// collider's offset. A box at scale 2 gives 0.5 + 1 = 1.5, a capsule at scale 0.5 gives 0.5 +
    /// 0.5 = 1, and the box raised by 0.5 leaves its object's origin level with the slab's top.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 1f)]
    [InlineData("sphere", 1f, 1f)]
    [InlineData("capsule", 1f, 1.5f)]
    [InlineData("capsule", 0.5f, 1f)]
    [InlineData("box", 2f, 1.5f)]
    [InlineData("offset box", 1f, 0.5f)]
    public void Collider_OfEachShapeDroppedOnBox_RestsAtItsHeight(string shape, float scale, float restingY)
    {
        using var world = new World();
        Scenery.Ground(world, 10);
        var thing = world.CreateGameObject(shape);
        thing.Transform.Position = new Vector3(0, 4, 0);
        thing.Transform.LocalScale = new Vector3(scale);
        switch (shape)
        {
            case "box": thing.AddComponent<BoxCollider>(); break;
            case "sphere": thing.AddComponent<SphereCollider>(); break;
            // Radius 0.5 and height 2: standing, its bottom is 1 below its centre.
            case "capsule": thing.AddComponent<CapsuleCollider>(); break;
            case "offset box": thing.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0); break;
        }
        var body = thing.AddComponent<Rigidbody>();
        // Strong angular drag helps the shapes keep their attitude. A capsule that toppled would
        // rest at 1 instead of 1.5.
        body.AngularDrag = 5f;

        Stepper.Frames(world, 200);

        Assert.Equal(restingY, thing.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// The push is 10 along X. Impulse divides by mass, 10 / 4 = 2.5, and VelocityChange ignores
    /// it, both at once. Force and Acceleration act over one step of 0.02 s, giving 10 / 4 × 0.02 =
    /// 0.05 and 10 × 0.02 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2.5f, true)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f, true)]
    [InlineData(ForceMode.Force, 4f, 2.5f * 0.02f, false)]
    [InlineData(ForceMode.Acceleration, 10f, 10f * 0.02f, false)]
    public void AddForce_EachMode_ChangesVelocityAsItsMassRuleAndTimingSay(ForceMode mode, float mass, float expected, bool instant)
    {
        var (world, body) = FloatingBody(mass);
        using var _ = world;
        // Pushes a body that has already been through a step;
        // AddForceAtPosition_OffCentre_PushesAndTurns covers one that has not.
        Stepper.Frames(world, 1);

        body.AddForce(new Vector3(10, 0, 0), mode);
        // The continuous modes must leave the velocity at zero until the next step takes them up.
        Assert.Equal(instant ? expected : 0f, body.Velocity.X, 1e-4f);

        Stepper.Frames(world, 1);
        Assert.Equal(expected, body.Velocity.X, 1e-3f);

        // A continuous push lasts one step only.
        Stepper.Frames(world, 1);
        Assert.Equal(expected, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void AddForce_ImpulseOfMassTimesVelocityOnRestingBody_GivesThatVelocity()
    {
        using var world = new World();
        Scenery.Ground(world, 20);
        // The crate's underside starts 0.01 above the slab, so it settles with hardly any impact
        // before the push.
        var (_, _, body) = Scenery.Body<BoxCollider>(world, "crate", new Vector3(0, 1.01f, 0));
        body.Mass = 3f;
        Stepper.Frames(world, 50);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);

        body.AddForce(new Vector3(0, 0, 3f * 2f), ForceMode.Impulse);

        // Impulse 6 on 3 kg gives 2 m/s. It is read without a step, before friction with the slab
        // can take speed away.
        Assert.Equal(2f, body.Velocity.Z, 0.05f);
    }

    [Fact]
    public void AddRelativeForce_OnTurnedBody_PushesAlongItsOwnAxes()
    {
        var (world, body) = FloatingBody();
        using var _ = world;
        // No step follows the turn, so the push has to use the rotation the transform holds now.
        body.Transform.EulerAngles = new Vector3(0, 90, 0);

        body.AddRelativeForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);

        // Yaw 90° turns local +X to world -Z.
        Assert.Equal(0f, body.Velocity.X, 1e-4f);
        Assert.Equal(-1f, body.Velocity.Z, 1e-4f);
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_PushesAndTurns()
    {
        // Straight after it is made, before any step has run.
        var (world, body) = FloatingBody();
        using var _ = world;

        // Pushing +X at a point above the centre turns the body about -Z.
        body.AddForceAtPosition(new Vector3(1, 0, 0), body.Transform.Position + new Vector3(0, 0.5f, 0), ForceMode.Impulse);

        Assert.Equal(1f, body.Velocity.X, 1e-4f);
        // A unit cube of 1 kg has inertia 1/6 about each axis, and the push a lever of 0.5 m.
        Assert.Equal(-3f, body.AngularVelocity.Z, 0.01f);
        // Five steps at about 3 rad/s turn the cube by roughly 0.3 rad, which is enough to tell
        // its rotation from identity.
        Stepper.Frames(world, 5);
        Assert.NotEqual(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void Drag_OnMovingBody_SlowsIt()
    {
        var (world, body) = FloatingBody();
        using var _ = world;
        body.Drag = 1f;
        body.Velocity = new Vector3(10, 0, 0);

        Stepper.Frames(world, 50);

        // Drag of 1 for one second leaves about 10 × e⁻¹ = 3.7 m/s. The wide range leaves room for
        // different ways of applying the damping per step.
        Assert.InRange(body.Velocity.X, 2f, 5f);
    }

    [Fact]
    public void KinematicBody_PushedOrFalling_StaysWhereItsTransformSays()
    {
        using var world = new World();
        var lift = world.CreateGameObject("lift");
        lift.AddComponent<BoxCollider>();
        var body = lift.AddComponent<Rigidbody>();
        body.IsKinematic = true;

        // Gravity stays on and the impulse is large, so a body that was simulated would leave its
        // place within the ten frames.
        body.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        Stepper.Frames(world, 10);
        lift.Transform.Position = new Vector3(0, 5, 0);
        Stepper.Frames(world, 10);

        // Compared without a tolerance: stepping must not write a slightly different position back
        // over the one set by hand.
        Assert.Equal(new Vector3(0, 5, 0), lift.Transform.Position);
    }

    [Fact]
    public void KinematicBody_MovedIntoCrate_PushesItAndReportsItsSpeed()
    {
        using var world = new World();
        Scenery.Ground(world, 40);
        var (crate, _, _) = Scenery.Body<BoxCollider>(world, "crate", new Vector3(2, 1.01f, 0));
        var paddle = world.CreateGameObject("paddle");
        // With a height of 1 the paddle spans y from 0.7 to 1.7, clear of the slab's top at 0.5
        // but level with the crate.
        paddle.Transform.Position = new Vector3(0, 1.2f, 0);
        paddle.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 3f);
        var body = paddle.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Stepper.Frames(world, 10);

        for (var i = 0; i < 50; i++)
        {
            // Moving 0.04 m before each step of 0.02 s amounts to 2 m/s, the speed the body has to
            // report although nobody sets its velocity. The face starts 1.25 m from the crate and
            // so meets it after about 32 frames.
            paddle.Transform.Position += new Vector3(0.04f, 0, 0);
            world.Step(Stepper.Frame);
        }

        Assert.Equal(2f, body.Velocity.X, 0.01f);
        Assert.Equal(2f, paddle.Transform.Position.X, 1e-4f);
        // The paddle's face ends at 2.25, so the crate's centre is pushed to about 2.75.
        Assert.True(crate.Transform.Position.X > 2.6f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Transform_MovedByHand_TeleportsTheBody()
    {
        var (world, body) = FloatingBody();
        using var _ = world;
        body.Velocity = new Vector3(1, 0, 0);
        Stepper.Frames(world, 5);

        // The body has drifted to x = 0.1 by now. The new position replaces that, while the
        // velocity survives, so the next step adds 1 × 0.02 = 0.02 along X.
        body.Transform.Position = new Vector3(0, 50, 0);
        Stepper.Frames(world, 1);

        Assert.Equal(50f, body.Transform.Position.Y, 1e-3f);
        Assert.Equal(0.02f, body.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// NaN needs its own case because it fails comparisons of either kind, so a guard written as
    /// "mass &lt;= 0" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Mass_NotAboveZero_IsRefusedAndKept(float mass)
    {
        using var world = new World();
        var body = world.CreateGameObject().AddComponent<Rigidbody>();
        body.Mass = 2f;

        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Equal(2f, body.Mass);
    }

    [Fact]
    public void ChildCollider_OfBody_MovesWithIt()
    {
        using var world = new World();
        Scenery.Ground(world, 20);
        var cart = world.CreateGameObject("cart");
        cart.Transform.Position = new Vector3(0, 5, 0);
        var body = cart.AddComponent<Rigidbody>();
        // The wheel gets its collider after the cart already has its body, so the collider has to
        // find that body on its parent.
        var wheel = world.CreateGameObject("wheel");
        wheel.Transform.SetParent(cart.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        var collider = wheel.AddComponent<SphereCollider>();

        Stepper.Frames(world, 150);

        Assert.Same(body, collider.AttachedRigidbody);
        // The wheel, one metre below the cart, rests on the ground's top at 0.5.
        Assert.Equal(1f, wheel.Transform.Position.Y, 0.05f);
        // One metre above the wheel, which also shows that the cart has not tipped over it.
        Assert.Equal(2f, cart.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Rigidbody_DestroyedInFlight_LeavesItsColliderStaticWhereItWas()
    {
        using var world = new World();
        var (rock, collider, body) = Scenery.Body<SphereCollider>(world, "rock", new Vector3(0, 10, 0));
        Stepper.Frames(world, 10);
        var stoppedAt = rock.Transform.Position;

        body.Destroy();
        var (ball, _, _) = Scenery.Body<SphereCollider>(world, "ball", stoppedAt + new Vector3(0, 3, 0));
        // The ball needs about 0.64 s to fall the 2 m to contact, and 60 frames give it 1.2 s to
        // land and settle. Two radii of 0.5 then put the centres 1 m apart.
        Stepper.Frames(world, 60);

        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(stoppedAt, rock.Transform.Position);
        // Dropped dead centre, the ball comes to rest on top of the rock, now a fixed sphere.
        Assert.Equal(stoppedAt.Y + 1f, ball.Transform.Position.Y, 0.05f);
    }
}
