namespace Splashmoor.Platform.Ads;

/// <summary>What the ad service found when it started: how many house ads it serves.</summary>
public sealed record AdInitializationStatus(int HouseAds);
