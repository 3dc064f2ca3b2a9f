namespace Splashmoor.Platform.Ads;

/// <summary>What an ad is asked for with; house ads that carry one of its keywords are served first.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];
}
