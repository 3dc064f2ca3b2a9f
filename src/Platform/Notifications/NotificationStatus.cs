namespace Splashmoor.Platform.Notifications;

public enum NotificationStatus
{
    /// <summary>The status cannot be told: the store could not be read.</summary>
    Unavailable = -1,

    /// <summary>Nothing is on record for the id: never sent, or cancelled.</summary>
    Unknown = 0,

    /// <summary>Waiting for its fire time.</summary>
    Scheduled = 1,

    /// <summary>Shown to the player.</summary>
    Delivered = 2,
}
