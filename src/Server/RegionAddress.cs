namespace Splashmoor.Server;

/// <summary>Another region's master, which the name server lists beside its own.</summary>
public sealed class RegionAddress
{
    public string Code { get; set; } = "";

    public string Host { get; set; } = "";

    public int Port { get; set; }
}
