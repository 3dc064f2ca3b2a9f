namespace Splashmoor.Platform.Ads;

/// <summary>A loaded full-window ad: shown once, until the player closes it.</summary>
public sealed class InterstitialAd
{
    private readonly HouseAds _service;

    internal InterstitialAd(HouseAds service, string unitId, HouseAd ad)
    {
        _service = service;
        UnitId = unitId;
        Ad = ad;
    }

    public string UnitId { get; }

    public HouseAd Ad { get; }

    /// <summary>Which house ad answered the request, for the log.</summary>
    public string ResponseInfo => $"house ad \"{Ad.Name}\" for unit \"{UnitId}\"";

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Raised when the player closes the ad.</summary>
    public event Action? Closed;

    /// <summary>An ad shows once; a shown or destroyed one cannot show again.</summary>
    public bool CanShowAd() => !IsShown && !IsDestroyed;

    public void Show()
    {
        if (!CanShowAd()) throw new InvalidOperationException("This interstitial cannot be shown; ask CanShowAd first.");
        IsShown = true;
        _service.Present(this);
    }

    /// <summary>The player closed it.</summary>
    public void Close()
    {
        if (!_service.Dismiss(this)) return;
        Closed?.Invoke();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _service.Dismiss(this);
    }
}
