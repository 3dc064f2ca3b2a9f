/*
 * Ranks a notification channel; the number is stored in the database, so existing values must not
 * change.
 */
namespace Splashmoor.Platform.Notifications;

public enum Importance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}
