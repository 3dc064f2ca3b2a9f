/*
 * Runs the ad service on a temporary ads folder and checks which ad it serves, or which reason it
 * gives. The constructor fills the folder before it builds the world whose options point there.
 * Loads answer through callbacks or events, so each test steps the world until the answer has
 * come. The test of unsound catalogues overwrites the file and builds a second world on the same
 * folder.
 */
using Splashmoor.Platform.Ads;
using Splashmoor.Platform.Tests.Support;

namespace Splashmoor.Platform.Tests.Ads;

public sealed class HouseAdsTests : IDisposable
{
    /// <summary>
    /// Both banners share one image and differ in name and keyword, so the name alone tells which
    /// was picked. Season is the only interstitial, which makes its result certain.
    /// </summary>
    private const string Catalogue = """
        {"ads": [
          {"name": "Cup", "format": "banner", "image": "cup.png", "caption": "The Lagoon Cup", "keywords": ["watercraft"]},
          {"name": "Other", "format": "banner", "image": "cup.png", "caption": "Something else", "keywords": ["cooking"]},
          {"name": "Season", "format": "interstitial", "image": "season.png", "caption": "A new season", "keywords": []}
        ]}
        """;

    private readonly TempFolder _ads = new();
    private readonly PlatformWorld _world;

    public HouseAdsTests()
    {
        // Two bytes are enough: the tests need the files to exist and never look at a picture.
        File.WriteAllBytes(_ads.File("cup.png"), [0x89, 0x50]);
        File.WriteAllBytes(_ads.File("season.png"), [0x89, 0x50]);
        File.WriteAllText(_ads.File("ads.json"), Catalogue);
        // The lambda gets the world's data folder, which stays apart from the ads folder. Only
        // units "b", "i" and "h" are known; "nope" in the tests is not.
        _world = new PlatformWorld(configure: f => new PlatformOptions { DataFolder = f, AdFolder = _ads.Path, BannerUnit = "b", InterstitialUnit = "i", InterstitialHubUnit = "h" });
    }

    private HouseAds Ads => _world.Services.Ads;

    public void Dispose()
    {
        // The world goes first, so the ads folder isn't taken away while the world still uses it.
        _world.Dispose();
        _ads.Dispose();
    }

    /// <summary>
    /// One unit is missing and the other exists but is of the wrong kind; each has its own message,
    /// and both fail through the callback with a null ad.
    /// </summary>
    [Theory]
    [InlineData("nope", "No ad unit \"nope\" is configured.")]
    [InlineData("b", "Ad unit \"b\" serves banners, not interstitials.")]
    public void LoadInterstitial_UnitNotForInterstitials_FailsWithTheReason(string unit, string message)
    {
        var (ad, error) = LoadInterstitial(unit);
        Assert.Null(ad);
        Assert.Equal(message, error?.Message);
    }

    [Theory]
    [InlineData("i")]
    [InlineData("h")]
    public void LoadInterstitial_InterstitialUnit_ServesItOnceUntilClosed(string unit)
    {
        var (ad, error) = LoadInterstitial(unit);
        Assert.Null(error);
        Assert.Equal("Season", ad!.Ad.Name);
        Assert.True(ad.CanShowAd());
        // From Show on the ad is Ads.Showing and can't be shown again.
        ad.Show();
        Assert.Same(ad, Ads.Showing);
        Assert.False(ad.CanShowAd());
        var closed = false;
        ad.Closed += () => closed = true;
        // The checks follow without a step, so Close must raise Closed and clear Showing before it
        // returns.
        ad.Close();
        Assert.True(closed);
        Assert.Null(Ads.Showing);
    }

    [Fact]
    public void Banner_RequestWithAKeyword_ServesTheAdsOfThatKeyword()
    {
        var banner = Ads.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        var request = new AdRequest();
        request.Keywords.Add("watercraft");
        // Loaded three times, since a single load could give Cup by chance even if the keyword
        // were ignored.
        for (var i = 0; i < 3; i++)
        {
            banner.LoadAd(request);
            _world.StepUntil(() => banner.Ad is not null);
            Assert.Equal(("Cup", 320, 50), (banner.Ad!.Name, banner.Size.Width, banner.Size.Height));
        }
        // Destroy both takes the banner off the service's list and drops the ad it held.
        banner.Destroy();
        Assert.Empty(Ads.Banners);
        Assert.Null(banner.Ad);
    }

    [Fact]
    public void Banner_UnknownUnit_FailsWithAWarningAndTheReason()
    {
        var banner = Ads.CreateBanner("nope", AdSize.Banner, AdPosition.Top);
        AdError? failure = null;
        // Attached before the load, so the failure can't be missed.
        banner.LoadFailed += e => failure = e;
        banner.LoadAd(new AdRequest());
        _world.StepUntil(() => failure is not null);
        Assert.Null(banner.Ad);
        Assert.Contains(_world.Log.Warnings, w => w.Message == "Banner ad failed to load: No ad unit \"nope\" is configured.");
    }

    /// <summary>
    /// In order: an image path that leaves the folder, an unknown format, a missing image, "ads" of
    /// the wrong type, and JSON that breaks off. For the last only the file name is expected, which
    /// keeps the JSON parser's own wording out of the test.
    /// </summary>
    [Theory]
    [InlineData("""{"ads": [{"name": "x", "format": "banner", "image": "../cup.png", "caption": "c"}]}""", "must be a file name in the ads folder")]
    [InlineData("""{"ads": [{"name": "x", "format": "popup", "image": "cup.png", "caption": "c"}]}""", "is neither")]
    [InlineData("""{"ads": [{"name": "x", "format": "banner", "image": "missing.png", "caption": "c"}]}""", "no file")]
    [InlineData("""{"ads": 3}""", "expected an object with an \"ads\" array")]
    [InlineData("""{"ads": [""", "ads.json")]
    public void Catalogue_Unsound_ServesNothingAndSaysWhy(string catalogue, string reason)
    {
        File.WriteAllText(_ads.File("ads.json"), catalogue);
        using var world = new PlatformWorld(configure: f => new PlatformOptions { DataFolder = f, AdFolder = _ads.Path, InterstitialUnit = "i" });
        world.Services.Ads.Initialize(_ => { });
        // Checked without a step, so Initialize itself must log the reason. The load below then
        // has to give the same reason in its error.
        Assert.Contains(world.Log.Warnings, w => w.Message.Contains(reason, StringComparison.Ordinal));
        AdError? error = null;
        world.Services.Ads.LoadInterstitial("i", new AdRequest(), (_, e) => error = e);
        world.StepUntil(() => error is not null);
        Assert.Contains(reason, error!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null means no answer yet, which keeps a failed load, with a null ad and an error, apart from
    /// one still under way.
    /// </summary>
    private (InterstitialAd? Ad, AdError? Error) LoadInterstitial(string unit)
    {
        (InterstitialAd?, AdError?)? result = null;
        Ads.LoadInterstitial(unit, new AdRequest(), (ad, e) => result = (ad, e));
        _world.StepUntil(() => result is not null);
        return result!.Value;
    }
}
