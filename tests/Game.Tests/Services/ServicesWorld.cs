using Splashmoor.Engine.Core;
using Splashmoor.Engine.Logging;
using Splashmoor.Platform;

namespace Splashmoor.Game.Tests.Services;

/// <summary>
/// A world with the desktop services over a database in a fresh folder, removed afterwards, and house ads
/// "Cup" (banner) and "Season" (interstitial); an error line the test did not expect fails it.
/// </summary>
public sealed class ServicesWorld : LoggedWorld
{
    private readonly TempFolder _folder = new();

    public ServicesWorld(Func<PlatformOptions, PlatformOptions>? configure = null)
    {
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
        Platform = PlatformServices.Install(World, configure?.Invoke(options) ?? options);
    }

    public string Folder => _folder.Path;

    public PlatformServices Platform { get; }

    public T Add<T>(string name = "Services") where T : Component => World.CreateGameObject(name).AddComponent<T>();

    public IEnumerable<string> Lines(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.PlainMessage);

    protected override void ReleaseFiles() => _folder.Dispose();
}
