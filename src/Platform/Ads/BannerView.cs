namespace Splashmoor.Platform.Ads;

/// <summary>A banner slot in the window for one ad unit; it shows the last ad it loaded until it is destroyed.</summary>
public sealed class BannerView
{
    private readonly HouseAds _service;

    internal BannerView(HouseAds service, string unitId, AdSize size, AdPosition position)
    {
        _service = service;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The ad on show; none until a load succeeds.</summary>
    public HouseAd? Ad { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Raised on the main thread when a load fails.</summary>
    public event Action<AdError>? LoadFailed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) throw new InvalidOperationException("The banner view has been destroyed.");
        _service.Load(UnitId, AdFormat.Banner, request, (ad, error) =>
        {
            if (IsDestroyed) return;
            if (ad is not null)
            {
                Ad = ad;
                return;
            }
            _service.Log.Warning($"Banner ad failed to load: {error}");
            LoadFailed?.Invoke(error!);
        });
    }

    /// <summary>Takes the banner off the window for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Ad = null;
        _service.Remove(this);
    }
}
