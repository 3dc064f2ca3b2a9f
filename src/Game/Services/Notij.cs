using Splashmoor.Engine.Core;
using Splashmoor.Platform.Notifications;

namespace Splashmoor.Game.Services;

/// <summary>A fixed notification that invites the player to the maker's other game, on a channel of its own.</summary>
[ContentType]
internal sealed class Notij : Component
{
    public static readonly NotificationChannel Channel = new("krakenfin", "Krakenfin_io", "Generic notifications", Importance.Default);
    public const int Id = 101215;

    /// <summary>Minutes from now to the notification.</summary>
    public float tempodanotificação;

    public void channelNotificacao() => ServiceLookup.Require<LocalNotifications>(this)?.RegisterChannel(Channel);

    public void createNotification() => NotificationSchedule.Run(this, tempodanotificação, Id, Channel.Id, fireTime => new Notification
    {
        Title = "Krakenfin",
        Text = "Let's play Krakenfin?",
        LargeIcon = "grande",
        FireTime = fireTime,
    });
}
