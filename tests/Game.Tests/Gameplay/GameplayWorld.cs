using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Engine.Physics;

namespace Splashmoor.Game.Tests.Gameplay;

/// <summary>A world for one test, with a log sink; an error line that the test did not expect fails it on dispose.</summary>
public sealed class GameplayWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameplayWorld()
    {
        World = new World();
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    public bool ErrorsExpected { get; set; }

    public GameObject Create(string name = "GameObject") => World.CreateGameObject(name);

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
            World.Step(seconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 200)
    {
        for (var frame = 0; frame < maxFrames && !condition(); frame++)
            World.Step(Frame);
        Assert.True(condition(), $"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>A ball named "Ball": a sphere collider of <paramref name="radius"/> on a rigid body at <paramref name="position"/>.</summary>
    public (GameObject Ball, Rigidbody Body) Ball(Vector3 position, float radius)
    {
        var ball = Create("Ball");
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        return (ball, ball.AddComponent<Rigidbody>());
    }

    public void Dispose()
    {
        World.Dispose();
        if (!ErrorsExpected)
            Assert.Empty(Log.Errors.Select(e => e.PlainMessage));
    }
}
