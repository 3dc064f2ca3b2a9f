/*
 * Shows a banner ad and then the share chooser over a harbour scene in a real window, and judges
 * both by the colours in saved screenshots. The single test builds its state in order: platform
 * services, a loaded ad, the window, the banner shot, the share request, the chooser shot and last
 * the clipboard copy. Regions are given as fractions of the picture, so the checks compare shares
 * of matching pixels and not exact images.
 */
using Raylib_cs;
using Splashmoor.App.Platform;
using Splashmoor.App.Settings;
using Splashmoor.App.Tests.Support;
using Splashmoor.App.Windowing;
using Splashmoor.Game.Services;
using Splashmoor.Platform;
using Xunit.Abstractions;

namespace Splashmoor.App.Tests.Platform;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this window never competes with
/// another from the same collection.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class PlatformOverlayTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly string _data = Path.Combine(Path.GetTempPath(), "splashmoor-app-platform-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is only named at construction, so a test that fails before installing the
        // platform leaves nothing to delete, and Delete would throw.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Window_BannerThenShareChooser_DrawsThemOverTheSceneAndCopiesTheMessage()
    {
        using var world = TestScenes.Harbour();
        var settings = AppSettings.Load([]);
        var platform = PlatformHost.Install(world, settings, _data);
        Assert.True(File.Exists(Path.Combine(_data, "splashmoor.db")));
        var ads = world.CreateGameObject("Ads");
        ads.AddComponent<Iniciarad>();
        ads.AddComponent<Banner>().LoadAd();
        using var window = new GameWindow(new WindowSettings { VSync = false }, world, settings.ContentPath);
        // Gives the ad up to 60 frames, one second of game time, to load. The count is tested
        // first because indexing an empty list would throw.
        for (var frame = 0; frame < 60 && (platform.Ads.Banners.Count == 0 || platform.Ads.Banners[0].Ad is null); frame++)
            world.Step(1f / 60f);
        Assert.NotNull(platform.Ads.Banners.Single().Ad);

        var banner = Shot(window, world, "banner.png");
        static bool Orange(Color c) => c.R > 200 && c.G > 120 && c.B < 150;
        Assert.True(banner.Fraction(0.38, 0.0, 0.62, 0.02, Orange) > 0.5, "The banner's sunset should be at the top centre.");
        Assert.True(banner.Fraction(0.38, 0.045, 0.62, 0.069, Screenshot.IsWater) > 0.3, "The banner's water should be at its foot.");
        Assert.True(banner.Fraction(0.28, 0.0, 0.37, 0.069, Screenshot.IsSky) > 0.9, "Beside the banner (past the scene label) the sky shows.");
        // In a picture 720 pixels high, 50 pixels end at about 0.069, so a strip starting at 0.075
        // (pixel 54) must hold almost no orange.
        Assert.True(banner.Fraction(0.38, 0.075, 0.62, 0.12, Orange) < 0.01, "The banner is 50 pixels high.");

        var share = ads.AddComponent<ShareApp>();
        share.shareText();
        var chooser = Shot(window, world, "share-chooser.png");
        static bool Panel(Color c) => c.R < 40 && c.G < 60 && c.B is > 35 and < 90;
        Assert.True(chooser.Fraction(0.33, 0.45, 0.67, 0.55, Panel) > 0.5, "The chooser's panel should be in the middle.");
        Assert.True(chooser.Fraction(0.44, 0.3, 0.56, 0.34, Screenshot.IsWhite) > 0.05, "The title \"Share Via\" should be at the top of the panel.");
        static bool Bright(Color c) => c.B > 90;
        // The banner shot serves as the unshaded reference: the same lower left region must be
        // bright there and dark here, which rules out a scene that was dark anyway.
        Assert.True(banner.Fraction(0.0, 0.6, 0.25, 1.0, Bright) > 0.9 && chooser.Fraction(0.0, 0.6, 0.25, 1.0, Bright) < 0.05, "The game behind the chooser is shaded.");

        platform.Share.Open!.CopyToClipboard();
        Assert.Equal(share.body, Raylib.GetClipboardText_());
        Assert.Null(platform.Share.Open);
    }

    private Screenshot Shot(GameWindow window, Engine.Core.World world, string name)
    {
        var path = Path.Combine(ShotFolder, name);
        // Steps before rendering, so that a component or request added since the last shot has had
        // a frame to take effect.
        world.Step(1f / 60f);
        window.Render(path);
        output.WriteLine($"Screenshot: {path}");
        return Screenshot.Load(path);
    }
}
