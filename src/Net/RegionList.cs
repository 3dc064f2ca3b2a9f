namespace Splashmoor.Net;

/// <summary>The regions the name server listed, with their pings once measured, and the best one.</summary>
public sealed class RegionList
{
    internal RegionList(IReadOnlyList<Region> regions)
    {
        Regions = regions;
    }

    public IReadOnlyList<Region> Regions { get; }

    /// <summary>The region with the lowest measured ping; the first when none is measured.</summary>
    public Region? BestRegion =>
        Regions.Where(r => r.Ping >= 0).OrderBy(r => r.Ping).FirstOrDefault() ?? (Regions.Count > 0 ? Regions[0] : null);

    /// <summary>Short text of every region with its ping and the best one, for logs and caches.</summary>
    public string Summary => $"best: {BestRegion?.Code ?? "none"}; " + string.Join(";", Regions);

    public override string ToString() => Summary;
}
