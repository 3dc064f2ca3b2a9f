using Splashmoor.Platform.Ads;

namespace Splashmoor.Game.Services;

internal static class AdRequests
{
    /// <summary>Every request carries the one configured keyword.</summary>
    public static AdRequest For(HouseAds ads)
    {
        var request = new AdRequest();
        request.Keywords.Add(ads.Keyword);
        return request;
    }
}
