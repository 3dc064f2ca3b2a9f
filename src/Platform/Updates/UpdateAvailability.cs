/*
 * Feed parsing yields only UpdateAvailable or UpdateNotAvailable; StartUpdate shows a screen only
 * for UpdateAvailable.
 */
namespace Splashmoor.Platform.Updates;

public enum UpdateAvailability
{
    Unknown,
    UpdateNotAvailable,
    UpdateAvailable,
    DeveloperTriggeredUpdateInProgress,
}
