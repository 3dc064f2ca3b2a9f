namespace Splashmoor.Platform.Analytics;

/// <summary>The analytics service; it must be initialised before it records events.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service from its own settings; calling it again does no harm.</summary>
    void Initialize();
}
