/*
 * Checks collision callbacks and resting contacts between bodies and box, sphere and mesh
 * colliders. Scene builds a ground and a ball above it, each with a Recorder writing to one shared
 * list of calls, so a test can compare what both sides were told. Tests step the world until a
 * call appears or for a set number of frames, then count calls or read the resting height. The
 * mesh tests swap in their own ground collider and cover when a changed mesh reaches the physics
 * shape.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Engine.Tests.Behavior;

public class ContactTests
{
    private sealed class Scene : IDisposable
    {
        public World World { get; } = new();
        public List<string> Calls { get; } = [];
        public GameObject Ground { get; }
        public GameObject Ball { get; }
        public Rigidbody Body { get; }

        /// <summary>
        /// The default box has its top at 0.5. The ball, of radius 0.5, starts at 3 and so falls 2
        /// m before it touches at a height of 1. A given callback must add the ground's collider
        /// itself, since the box is then left out.
        /// </summary>
        public Scene(Action<GameObject>? groundCollider = null)
        {
            Ground = World.CreateGameObject("ground");
            if (groundCollider is null) Ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            else groundCollider(Ground);
            Ground.AddComponent<Recorder>().Calls = Calls;
            Ball = World.CreateGameObject("ball");
            Ball.Transform.Position = new Vector3(0, 3, 0);
            Ball.AddComponent<SphereCollider>();
            Body = Ball.AddComponent<Rigidbody>();
            Ball.AddComponent<Recorder>().Calls = Calls;
        }

        /// <summary>
        /// Matches the whole text, such as "ball:OnCollisionEnter(ground)", so the two sides of a
        /// contact are counted apart.
        /// </summary>
        public int Count(string call) => Calls.Count(c => c == call);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Body_DroppedOnBox_BeginsOnceStaysWhileRestingEndsWhenLifted()
    {
        using var scene = new Scene();
        Stepper.Until(scene.World, () => scene.Count("ball:OnCollisionEnter(ground)") > 0, 100);
        Assert.Equal(1, scene.Count("ground:OnCollisionEnter(ball)"));

        Stepper.Frames(scene.World, 50);
        Assert.Equal(1, scene.Count("ball:OnCollisionEnter(ground)"));
        // At least one stay call per frame is due over the 50 frames; the frames before them may
        // have added more.
        Assert.True(scene.Count("ball:OnCollisionStay(ground)") >= 50);
        Assert.Equal(scene.Count("ball:OnCollisionStay(ground)"), scene.Count("ground:OnCollisionStay(ball)"));
        Assert.Equal(0, scene.Count("ball:OnCollisionExit(ground)"));

        // Throws the resting ball upwards, so the contact ends by parting and not by destruction.
        scene.Body.Velocity = new Vector3(0, 8, 0);
        Stepper.Until(scene.World, () => scene.Count("ball:OnCollisionExit(ground)") > 0, 20);
        Assert.Equal(1, scene.Count("ground:OnCollisionExit(ball)"));
    }

    [Fact]
    public void Contact_OnImpact_CarriesTheOtherColliderAndTheRelativeVelocity()
    {
        using var scene = new Scene();
        var ballRecorder = scene.Ball.GetComponent<Recorder>()!;
        var groundRecorder = scene.Ground.GetComponent<Recorder>()!;
        Stepper.Until(scene.World, () => ballRecorder.Collisions.Count > 0, 100);

        // Dropped from 3 m onto a top at 0.5 m with a 0.5 m radius: about 6.3 m/s on impact.
        var seenByBall = ballRecorder.Collisions[0];
        var seenByGround = groundRecorder.Collisions[0];
        Assert.Same(scene.Ground.GetComponent<BoxCollider>(), seenByBall.Collider);
        // The ground has a collider but no Rigidbody, so the ball's side has none to report.
        Assert.Null(seenByBall.Rigidbody);
        Assert.Same(scene.Body, seenByGround.Rigidbody);
        Assert.Same(scene.Ball, seenByGround.GameObject);
        // Positive although the ball falls: the ball is given the other side's velocity minus its
        // own, about 0 - (-6.3) = 6.3. The ground is given the opposite.
        Assert.InRange(seenByBall.RelativeVelocity.Y, 5.5f, 7f);
        Assert.Equal(-seenByBall.RelativeVelocity, seenByGround.RelativeVelocity);
    }

    [Fact]
    public void Contact_WithChildColliderOfBody_NamesTheBodysObject()
    {
        using var scene = new Scene();
        var ground = scene.Ground.GetComponent<Recorder>()!;
        var cart = scene.World.CreateGameObject("cart");
        // Three metres to the side keeps the cart clear of the ball but still over the ground,
        // which reaches x = 5.
        cart.Transform.Position = new Vector3(3, 3, 0);
        cart.AddComponent<Rigidbody>();
        var wheel = scene.World.CreateGameObject("wheel");
        // Keeps the local pose instead of the world one, so the wheel lands on the cart at (3, 3,
        // 0) and not at the origin.
        wheel.Transform.SetParent(cart.Transform, worldPositionStays: false);
        wheel.AddComponent<SphereCollider>();

        // The ball lands on the same ground, so the wait has to look for the wheel's collider by
        // name.
        Stepper.Until(scene.World, () => ground.Collisions.Any(c => c.Collider.Name == "wheel"), 100);

        var collision = ground.Collisions.First(c => c.Collider.Name == "wheel");
        // Collider is the wheel that touched, while GameObject is the cart that carries the
        // Rigidbody.
        Assert.Same(cart, collision.GameObject);
    }

    [Fact]
    public void Body_DestroyedWhileTouching_EndsTheContactForTheOtherSide()
    {
        using var scene = new Scene();
        Stepper.Until(scene.World, () => scene.Count("ground:OnCollisionEnter(ball)") > 0, 100);

        scene.Ball.Destroy();
        // Gives the engine frames in which to notice that the ball is gone and tell the ground.
        Stepper.Frames(scene.World, 2);

        Assert.Equal(1, scene.Count("ground:OnCollisionExit(ball)"));
        // The destroyed ball itself must not be told of the exit; only the surviving side is.
        Assert.DoesNotContain(scene.Calls, c => c.StartsWith("ball:OnCollision", StringComparison.Ordinal) && c.Contains("Exit", StringComparison.Ordinal));
    }

    [Fact]
    public void Body_DroppedOnMeshCollider_RestsOnItsTriangles()
    {
        using var scene = new Scene(g => g.AddComponent<MeshCollider>().SharedMesh = MeshBuilder.Grid(5, 5, 10, 10));

        Stepper.Frames(scene.World, 150);

        // The grid lies at height 0, so the ball's centre rests one radius above it, not at 1 as
        // on the box.
        Assert.Equal(0.5f, scene.Ball.Transform.Position.Y, 0.05f);
        Assert.Equal(1, scene.Count("ball:OnCollisionEnter(ground)"));
    }

    [Fact]
    public void MeshCollider_MeshReassignedLarger_RebuildsItsShape()
    {
        using var scene = new Scene(g => g.AddComponent<MeshCollider>().SharedMesh = MeshBuilder.Grid(3, 3, 10, 10));
        Stepper.Frames(scene.World, 100);
        var mesh = scene.Ground.GetComponent<MeshCollider>()!;

        // Raise the same mesh a little: the ball resting on it must be lifted with it.
        var grid = mesh.SharedMesh!;
        grid.Vertices = grid.Vertices.Select(v => v + new Vector3(0, 0.25f, 0)).ToArray();
        // Same mesh object as before: it is the assignment, not a new reference, that makes the
        // collider read the vertices again.
        mesh.SharedMesh = grid;
        Stepper.Frames(scene.World, 100);

        // The raised surface at 0.25 plus the radius of 0.5.
        Assert.Equal(0.75f, scene.Ball.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void MeshCollider_MeshWrittenWithoutReassigning_KeepsItsShape()
    {
        using var scene = new Scene(g => g.AddComponent<MeshCollider>().SharedMesh = MeshBuilder.Grid(3, 3, 10, 10));
        var grid = scene.Ground.GetComponent<MeshCollider>()!.SharedMesh!;

        // Had the collider followed this write, the surface would be 50 m down and the ball would
        // fall past 0.5.
        grid.Vertices = grid.Vertices.Select(v => v - new Vector3(0, 50, 0)).ToArray();
        Stepper.Frames(scene.World, 150);

        Assert.Equal(0.5f, scene.Ball.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void ConvexMeshCollider_OnBody_FallsAndRests()
    {
        using var scene = new Scene();
        var rock = scene.World.CreateGameObject("rock");
        rock.Transform.Position = new Vector3(3, 3, 0);
        var collider = rock.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = MeshBuilder.Box(Vector3.One);
        rock.AddComponent<Rigidbody>();

        Stepper.Frames(scene.World, 150);

        // Half the unit box, 0.5, above the ground's top at 0.5.
        Assert.Equal(1f, rock.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void MeshCollider_ReassignedEveryStepUnderRestingBody_KeepsOneUnbrokenContact()
    {
        using var scene = new Scene(g => g.AddComponent<MeshCollider>().SharedMesh = MeshBuilder.Grid(3, 3, 10, 10));
        Stepper.Until(scene.World, () => scene.Count("ball:OnCollisionEnter(ground)") > 0, 100);
        // Lets the ball settle first, so that a bounce cannot be mistaken for a contact broken by
        // the rebuilds.
        Stepper.Frames(scene.World, 50);
        var collider = scene.Ground.GetComponent<MeshCollider>()!;

        for (var i = 0; i < 20; i++)
        {
            // Not a no-op: the setter rebuilds the shape even for the same mesh. If a rebuild
            // dropped the contact, an exit and a second enter would show up in the counts.
            collider.SharedMesh = collider.SharedMesh;
            Stepper.Frames(scene.World, 1);
        }

        Assert.Equal(1, scene.Count("ball:OnCollisionEnter(ground)"));
        Assert.Equal(0, scene.Count("ball:OnCollisionExit(ground)"));
    }
}
