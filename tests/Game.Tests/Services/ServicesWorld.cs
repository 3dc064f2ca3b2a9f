using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Platform;

namespace Splashmoor.Game.Tests.Services;

/// <summary>
/// A world with the desktop services over a database in a fresh folder, removed afterwards, and house ads
/// "Cup" (banner) and "Season" (interstitial); an error line the test did not expect fails it.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public ServicesWorld(Func<PlatformOptions, PlatformOptions>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "splashmoor-services-" + Guid.NewGuid().ToString("N"));
        var ads = Path.Combine(Folder, "ads");
        Directory.CreateDirectory(ads);
        File.WriteAllBytes(Path.Combine(ads, "ad.png"), [0x89, 0x50]);
        File.WriteAllText(Path.Combine(ads, "ads.json"), """
            {"ads": [
              {"name": "Cup", "format": "banner", "image": "ad.png", "caption": "The Lagoon Cup"},
              {"name": "Season", "format": "interstitial", "image": "ad.png", "caption": "A new season"}
            ]}
            """);
        var options = new PlatformOptions { DataFolder = Path.Combine(Folder, "data"), AdFolder = ads, StoreLink = "https://store.example/splashmoor" };
        World = new World();
        World.Log.AddSink(Log);
        Platform = PlatformServices.Install(World, configure?.Invoke(options) ?? options);
    }

    public string Folder { get; }

    public World World { get; }

    public PlatformServices Platform { get; }

    public CapturingLogSink Log { get; } = new();

    public bool ErrorsExpected { get; set; }

    public T Add<T>(string name = "Services") where T : Component => World.CreateGameObject(name).AddComponent<T>();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(Frame);
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var frame = 0; frame < maxFrames && !condition(); frame++)
            World.Step(Frame);
        Assert.True(condition(), $"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Steps until work done off the main thread has been answered, for at most <paramref name="seconds"/> of real time.</summary>
    public void StepUntilAnswered(Func<bool> condition, double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            World.Step(Frame);
            Thread.Yield();
        }
        Assert.True(condition(), $"The condition did not hold within {seconds} s.");
    }

    public IEnumerable<string> Lines(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.PlainMessage);

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        if (!ErrorsExpected)
            Assert.Empty(Log.Errors.Select(e => e.PlainMessage));
    }
}
