using Splashmoor.Engine.Core;
using Splashmoor.Platform.Ads;

namespace Splashmoor.Game.Services;

/// <summary>A standard banner at the top of the window for the configured banner unit, loaded and destroyed on the scene's call.</summary>
[ContentType]
public sealed class Banner : Component
{
    internal BannerView? _bannerView;
    internal string _adUnitId = string.Empty;

    protected override void Awake()
    {
        if (World.Services.TryGet<HouseAds>(out var ads))
            _adUnitId = ads.Units.Banner;
    }

    /// <summary>Loads an ad into the banner, creating the banner first when there is none.</summary>
    public void LoadAd()
    {
        if (_bannerView is null) CreateBannerView();
        if (_bannerView is null || ServiceLookup.Require<HouseAds>(this) is not { } ads) return;
        var request = AdRequests.For(ads);
        World.Log.Info("Loading banner ad.", this);
        _bannerView.LoadAd(request);
    }

    /// <summary>Makes a new banner view, replacing the one there was.</summary>
    public void CreateBannerView()
    {
        World.Log.Info("Creating banner view", this);
        if (_bannerView is not null) DestroyAd();
        _bannerView = ServiceLookup.Require<HouseAds>(this)?.CreateBanner(_adUnitId, AdSize.Banner, AdPosition.Top);
    }

    public void DestroyAd()
    {
        if (_bannerView is null) return;
        World.Log.Info("Destroying banner ad.", this);
        _bannerView.Destroy();
        _bannerView = null;
    }
}
