using Splashmoor.Engine.Core;
using Splashmoor.Platform.Ads;

namespace Splashmoor.Game.Services;

/// <summary>Loads and shows one full-window ad of an interstitial unit; at most one ad is held at a time.</summary>
internal abstract class InterstitialSlot : Component
{
    internal string _adUnitId = string.Empty;

    /// <summary>The ad held; it stays held after it is shown, until the next load replaces it.</summary>
    public InterstitialAd? interstitialAd;

    private protected InterstitialSlot() { }

    private protected abstract string UnitOf(AdUnits units);

    protected override void Awake()
    {
        if (World.Services.TryGet<HouseAds>(out var ads))
            _adUnitId = UnitOf(ads.Units);
    }

    public void LoadInterstitialAd()
    {
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        World.Log.Info("Loading the interstitial ad.", this);
        if (ServiceLookup.Require<HouseAds>(this) is not { } ads) return;
        ads.LoadInterstitial(_adUnitId, AdRequests.For(ads), OnLoaded);
    }

    public void ShowAd()
    {
        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            World.Log.Info("Showing interstitial ad.", this);
            interstitialAd.Show();
        }
        else
        {
            World.Log.Error("Interstitial ad is not ready yet.", this);
        }
    }

    /// <summary>Destroys the ad held; the field keeps it until the next load.</summary>
    public void DestroyAD() => interstitialAd?.Destroy();

    private void OnLoaded(InterstitialAd? ad, AdError? error)
    {
        if (IsDestroyed || ad is null || error is not null)
        {
            ad?.Destroy();
            if (!IsDestroyed)
                World.Log.Error("interstitial ad failed to load an ad with error : " + error?.Message, this);
            return;
        }
        World.Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo, this);
        // Of two loads in flight the later answer wins; the earlier ad is let go rather than left loaded.
        interstitialAd?.Destroy();
        interstitialAd = ad;
    }
}
