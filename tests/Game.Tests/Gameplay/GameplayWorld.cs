using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;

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

    public void Dispose()
    {
        World.Dispose();
        if (!ErrorsExpected)
            Assert.Empty(Log.Errors.Select(e => e.PlainMessage));
    }
}
