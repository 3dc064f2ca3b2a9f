namespace Splashmoor.Platform.Updates;

/// <summary>A request for what the update feed offers; on success its result holds the answer.</summary>
public sealed class AppUpdateInfoRequest : AppUpdateOperation
{
    internal AppUpdateInfoRequest() { }

    public AppUpdateInfo? Result { get; internal set; }
}
