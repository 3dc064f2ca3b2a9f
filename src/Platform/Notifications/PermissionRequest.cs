namespace Splashmoor.Platform.Notifications;

/// <summary>A request to show notifications; pending until it is answered, at least a frame later.</summary>
public sealed class PermissionRequest
{
    internal PermissionRequest() { }

    public PermissionStatus Status { get; internal set; } = PermissionStatus.RequestPending;
}
