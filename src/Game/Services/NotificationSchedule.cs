using Splashmoor.Engine.Core;
using Splashmoor.Platform.Notifications;

namespace Splashmoor.Game.Services;

internal static class NotificationSchedule
{
    /// <summary>
    /// Puts notification <paramref name="id"/> at now plus <paramref name="delayMinutes"/>: sent when nothing is on
    /// record, updated in place while it waits, cancelled and sent again once shown; an unknown status leaves it.
    /// </summary>
    public static void Run(Component owner, float delayMinutes, int id, string channelId, Func<DateTimeOffset, Notification> build)
    {
        if (ServiceLookup.Require<LocalNotifications>(owner) is not { } notifications) return;
        if (!TryFireTime(notifications.Now, delayMinutes, out var fireTime))
        {
            owner.World.Log.Error($"{owner.GetType().Name} on \"{owner.Name}\": a delay of {delayMinutes} minutes gives no time to notify at.", owner);
            return;
        }
        var notification = build(fireTime);
        switch (notifications.CheckScheduledNotificationStatus(id))
        {
            case NotificationStatus.Unknown:
                notifications.SendNotification(notification, channelId, id);
                break;
            case NotificationStatus.Scheduled:
                notifications.UpdateScheduledNotification(id, notification, channelId);
                break;
            case NotificationStatus.Delivered:
                notifications.CancelNotification(id);
                notifications.SendNotification(notification, channelId, id);
                break;
        }
    }

    // A delay that is not a number, or reaches past the calendar, would throw; it schedules nothing instead.
    private static bool TryFireTime(DateTimeOffset now, float delayMinutes, out DateTimeOffset fireTime)
    {
        fireTime = now;
        double minutes = delayMinutes;
        if (!double.IsFinite(minutes)) return false;
        try
        {
            fireTime = now.AddMinutes(minutes);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
