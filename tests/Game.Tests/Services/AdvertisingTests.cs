/*
 * Tests the banner and interstitial components against the platform's ad service, inside a
 * ServicesWorld set up with three ad units. Loading is asynchronous: a test calls a load method,
 * then steps the world until the ad arrives or the failure is logged. Results are read from the
 * component's own fields, from the service's Banners and Showing, and from the log lines, whose
 * exact text and number matter.
 */
using Splashmoor.Engine.Logging;
using Splashmoor.Game.Services;
using Splashmoor.Platform;

namespace Splashmoor.Game.Tests.Services;

public sealed class AdvertisingTests : IDisposable
{
    private readonly ServicesWorld _world = new(o => new PlatformOptions
    {
        DataFolder = o.DataFolder, AdFolder = o.AdFolder, BannerUnit = "unit-b", InterstitialUnit = "unit-i", InterstitialHubUnit = "unit-h",
    });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Banner_LoadAdTwice_OneViewAtTheTopLoadedTwice()
    {
        _world.Add<Iniciarad>();
        var banner = _world.Add<Banner>();
        // The first call has to create the view itself, and the second must reuse it, so the log
        // shows one creation and two loads.
        banner.LoadAd();
        banner.LoadAd();
        _world.StepUntil(() => banner._bannerView?.Ad is not null);

        var view = Assert.Single(_world.Platform.Ads.Banners);
        Assert.Same(banner._bannerView, view);
        Assert.Equal(("unit-b", 320, 50, Platform.Ads.AdPosition.Top), (view.UnitId, view.Size.Width, view.Size.Height, view.Position));
        Assert.Equal(["Creating banner view", "Loading banner ad.", "Loading banner ad."], _world.Lines(LogLevel.Information));
    }

    [Fact]
    public void Banner_DestroyAdTwice_DestroysOnceAndSaysSoOnce()
    {
        var banner = _world.Add<Banner>();
        banner.CreateBannerView();
        banner.CreateBannerView(); // replaces the first view
        Assert.Single(_world.Platform.Ads.Banners);
        banner.DestroyAd();
        banner.DestroyAd();
        Assert.Empty(_world.Platform.Ads.Banners);
        Assert.Null(banner._bannerView);
        // One line comes from replacing the first view and one from the first DestroyAd; the
        // second DestroyAd finds no view and logs nothing.
        Assert.Equal(2, _world.Lines(LogLevel.Information).Count(l => l == "Destroying banner ad."));
    }

    [Fact]
    public void ShowAd_BeforeAnyLoad_SaysNotReadyAndShowsNothing()
    {
        // ShowAd logs an error when nothing is loaded, so the world is told to expect errors and
        // the test checks the exact line itself. DestroyAD without an ad adds no second one.
        _world.ErrorsExpected = true;
        var ad = _world.Add<Interticial>();
        ad.ShowAd();
        ad.DestroyAD();
        Assert.Equal(["Interstitial ad is not ready yet."], _world.Lines(LogLevel.Error));
        Assert.Null(_world.Platform.Ads.Showing);
    }

    [Fact]
    public void LoadInterstitialAd_UnitNotConfigured_FailsWithTheReasonThenShowAdIsNotReady()
    {
        _world.ErrorsExpected = true;
        var ad = _world.Add<Interticial>();
        ad._adUnitId = "nobody's unit";
        ad.LoadInterstitialAd();
        // The refusal is not awaited by a condition, because interstitialAd stays null on failure;
        // ten frames give the answer time to be logged before ShowAd adds its own line.
        _world.Step(10);
        ad.ShowAd();
        Assert.Equal(["interstitial ad failed to load an ad with error : No ad unit \"nobody's unit\" is configured.", "Interstitial ad is not ready yet."],
            _world.Lines(LogLevel.Error));
        Assert.Null(ad.interstitialAd);
    }

    [Theory]
    [InlineData(typeof(Interticial), "unit-i")]
    [InlineData(typeof(Interticialhub), "unit-h")]
    public void ShowAd_Loaded_ShowsOnceAndKeepsTheAd(Type slotType, string unit)
    {
        _world.ErrorsExpected = true;
        // Both components are driven through their InterstitialSlot base, so the cases differ only
        // in the ad unit each must ask for.
        var slot = (InterstitialSlot)_world.World.CreateGameObject("Ad").AddComponent(slotType);
        slot.LoadInterstitialAd();
        _world.StepUntil(() => slot.interstitialAd is not null);
        Assert.Equal(unit, slot.interstitialAd!.UnitId);
        Assert.Contains($"Interstitial ad loaded with response : house ad \"Season\" for unit \"{unit}\"", _world.Lines(LogLevel.Information));

        slot.ShowAd();
        Assert.Same(slot.interstitialAd, _world.Platform.Ads.Showing);
        // The ad is already showing, so this second call is the one that logs the single "not
        // ready" error, and the slot still holds its ad afterwards.
        slot.ShowAd();
        Assert.Equal(["Interstitial ad is not ready yet."], _world.Lines(LogLevel.Error));
        Assert.NotNull(slot.interstitialAd);
    }

    [Fact]
    public void LoadInterstitialAd_TwoQuickCalls_TheLaterAnswerIsHeldAndTheEarlierLetGo()
    {
        var slot = _world.Add<Interticial>();
        slot.LoadInterstitialAd();
        // A frame between the calls puts the second request after the first while no ad has been
        // taken yet.
        _world.Step();
        slot.LoadInterstitialAd();
        _world.StepUntil(() => slot.interstitialAd is not null);
        var earlier = slot.interstitialAd!;
        // Both answers arrive. The first ad is held for a while, then the second replaces it; the
        // slot must destroy the one it lets go, and the one it keeps must still be showable.
        _world.StepUntil(() => slot.interstitialAd != earlier);
        Assert.True(earlier.IsDestroyed);
        Assert.True(slot.interstitialAd!.CanShowAd());
    }
}
