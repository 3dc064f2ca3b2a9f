namespace Splashmoor.Platform.Ads;

/// <summary>The configured ad units: one banner unit and two interstitial units.</summary>
public sealed record AdUnits(string Banner, string Interstitial, string InterstitialHub);
