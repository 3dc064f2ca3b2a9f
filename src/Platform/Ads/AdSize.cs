namespace Splashmoor.Platform.Ads;

/// <summary>A banner's size in window pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static AdSize Banner { get; } = new(320, 50);
}
