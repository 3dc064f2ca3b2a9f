using Splashmoor.App.Hosting;
using Splashmoor.App.Platform;
using Splashmoor.App.Settings;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.App.Tests.Support;

/// <summary>A headless world with the shipped content and the platform services (data in a temporary folder) installed, one scene loaded, and its log captured.</summary>
internal sealed class ContentWorld : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public ContentWorld(string scene)
    {
        World = new World();
        World.Log.AddSink(Log);
        var settings = AppSettings.Load([]);
        GameContent.Install(World, settings);
        Platform = PlatformHost.Install(World, settings, DataFolder);
        World.Scenes.Load(scene);
    }

    /// <summary>The lagoon as the menu's Solo opens it: in offline mode, the race started.</summary>
    public static ContentWorld Solo()
    {
        var world = new ContentWorld("Menu");
        world.Run(FrameSeconds);
        world.World.Find("Solo")!.GetComponent<Button>()!.Click();
        Assert.True(world.RunUntil(() => world.World.FindWithTag("Player") is { } craft && Machine(craft).ActiveStateName == "Ride", 2f), $"The solo race did not start: the flow is in {world.World.Find("Flow")?.GetComponent<StateMachine>()?.ActiveStateName}; {string.Join(" | ", world.Log.Entries.TakeLast(8).Select(e => e.PlainMessage))}");
        return world;
    }

    public static StateMachine Machine(GameObject owner) => owner.GetComponent<StateMachine>()!;

    public World World { get; }

    public Splashmoor.Platform.PlatformServices Platform { get; }

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "splashmoor-content-" + Guid.NewGuid().ToString("N"));

    public CapturingLogSink Log { get; } = new();

    public void Run(float seconds, Action? beforeFrame = null)
    {
        for (var t = 0f; t < seconds; t += FrameSeconds)
        {
            beforeFrame?.Invoke();
            World.Step(FrameSeconds);
        }
    }

    /// <summary>Steps until the condition holds; false when the time runs out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, Action? beforeFrame = null)
    {
        for (var t = 0f; t < maxSeconds; t += FrameSeconds)
        {
            beforeFrame?.Invoke();
            World.Step(FrameSeconds);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Steps through the race's countdown, to the go.</summary>
    public void RunUntilRacing()
    {
        var course = Game.Race.RaceCourse.Of(World);
        Assert.NotNull(course);
        Assert.True(RunUntil(() => course.Phase == Game.Race.RacePhase.Racing, course.countdownSeconds + 1f), "The race did not start.");
    }

    public void AssertNoErrors() => Assert.True(!Log.Errors.Any(), string.Join(Environment.NewLine, Log.Errors.Select(e => e.PlainMessage)));

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}
