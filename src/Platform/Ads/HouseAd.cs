namespace Splashmoor.Platform.Ads;

/// <summary>One of the game's own ads, shipped as content: an image with a caption.</summary>
public sealed record HouseAd(string Name, AdFormat Format, string ImagePath, string Caption, IReadOnlyList<string> Keywords);
