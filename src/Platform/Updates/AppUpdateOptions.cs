namespace Splashmoor.Platform.Updates;

/// <summary>How an update flow runs; the desktop runs the immediate, full-window one.</summary>
public sealed record AppUpdateOptions(bool AllowAssetPackDeletion)
{
    public static AppUpdateOptions ImmediateAppUpdateOptions(bool allowAssetPackDeletion = false) => new(allowAssetPackDeletion);
}
