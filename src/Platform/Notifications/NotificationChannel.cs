namespace Splashmoor.Platform.Notifications;

/// <summary>A category of notifications that the player sees named in the system settings.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, Importance Importance);
