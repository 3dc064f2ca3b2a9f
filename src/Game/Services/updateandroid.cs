using System.Collections;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using Splashmoor.Platform.Updates;

namespace Splashmoor.Game.Services;

/// <summary>
/// Asks the update service whether a newer version is out, shows the answer in a label, then starts the
/// immediate update, as two step sequences the scene starts.
/// </summary>
#pragma warning disable CS8981 // The content names this component as the scene authored it.
[ContentType]
internal sealed class updateandroid : Component
#pragma warning restore CS8981
{
    public const string Available = "UpdateAvailable";
    public const string NotAvailable = "No Update Available";

    public Label? inAppStatus;

    /// <summary>The update service; taken from the world before the first check.</summary>
    internal InAppUpdates? appUpdateManager;

    public IEnumerator CheckForUpdate()
    {
        appUpdateManager ??= ServiceLookup.Require<InAppUpdates>(this);
        if (appUpdateManager is null) yield break;
        var request = appUpdateManager.RequestAppUpdateInfo();
        while (!request.IsDone)
            yield return null;
        if (!request.IsSuccessful || request.Result is not { } info) yield break;
        if (inAppStatus.IsAlive())
            inAppStatus.Text = info.Availability == UpdateAvailability.UpdateAvailable ? Available : NotAvailable;
        StartSequence(StartImmediateUpdate(info, AppUpdateOptions.ImmediateAppUpdateOptions(allowAssetPackDeletion: false)));
    }

    public IEnumerator StartImmediateUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(options);
        appUpdateManager ??= ServiceLookup.Require<InAppUpdates>(this);
        if (appUpdateManager is null) yield break;
        var flow = appUpdateManager.StartUpdate(info, options);
        while (!flow.IsDone)
            yield return null;
    }
}
