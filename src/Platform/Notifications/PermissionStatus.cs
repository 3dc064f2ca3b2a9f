/*
 * Answers a permission request, which starts as RequestPending and becomes Allowed on the desktop.
 */
namespace Splashmoor.Platform.Notifications;

public enum PermissionStatus
{
    RequestPending,
    Allowed,
    Denied,
    DeniedDontAskAgain,
    NotificationsBlockedForApp,
}
