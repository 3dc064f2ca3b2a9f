using System.Collections;
using Splashmoor.Engine.Core;
using Splashmoor.Platform.Notifications;

namespace Splashmoor.Game.Services;

/// <summary>The game's own reminder: its channel, one notification whose content and delay the scene sets, and the permission request.</summary>
#pragma warning disable CS8981 // The content names this component as the scene authored it.
[ContentType]
internal sealed class noti : Component
#pragma warning restore CS8981
{
    public static readonly NotificationChannel Channel = new("splashmoor", "Splashmoor", "Create notifications for Splashmoor", Importance.Default);
    public const string SmallIcon = "icon_1";

    /// <summary>Minutes from now to the notification.</summary>
    public float tempodanotificação;
    public string? TitleName;
    public string? textD;
    public string? id_image;

    /// <summary>The notification's id.</summary>
    public int id_channel = 101216;

    public void channelNotificacao() => ServiceLookup.Require<LocalNotifications>(this)?.RegisterChannel(Channel);

    public void createNotification() => NotificationSchedule.Run(this, tempodanotificação, id_channel, Channel.Id, fireTime => new Notification
    {
        Title = TitleName,
        Text = textD,
        SmallIcon = SmallIcon,
        LargeIcon = id_image,
        FireTime = fireTime,
    });

    /// <summary>Asks the player to allow notifications and waits, a frame at a time, for the answer; the answer is not used.</summary>
    public Sequence RequestNotificationPermission() => StartSequence(AwaitPermission());

    private IEnumerator AwaitPermission()
    {
        if (ServiceLookup.Require<LocalNotifications>(this) is not { } notifications) yield break;
        var request = notifications.RequestPermission();
        while (request.Status == PermissionStatus.RequestPending)
            yield return null;
    }
}
