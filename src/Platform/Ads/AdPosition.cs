namespace Splashmoor.Platform.Ads;

/// <summary>Where a banner sits: centred at the top or the bottom edge of the window.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
