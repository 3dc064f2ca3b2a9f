namespace Splashmoor.Platform.Analytics;

/// <summary>The analytics service; it must be initialised before it records events.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service from its own settings; calling it again does no harm.</summary>
    void Initialize();

    /// <summary>Records a progression event with one to three names, outermost first.</summary>
    void Progression(ProgressionStatus status, string name1, string? name2 = null, string? name3 = null);
}
