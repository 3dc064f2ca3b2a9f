/*
 * Tells banner ads from interstitials in the catalogue, units and requests.
 */
namespace Splashmoor.Platform.Ads;

public enum AdFormat
{
    Banner,
    Interstitial,
}
