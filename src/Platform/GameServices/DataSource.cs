namespace Splashmoor.Platform.GameServices;

/// <summary>Where an open may read from; the desktop store is local, so both read the same.</summary>
public enum DataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}
