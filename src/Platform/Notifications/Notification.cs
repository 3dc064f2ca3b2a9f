namespace Splashmoor.Platform.Notifications;

/// <summary>A notification to show at its fire time; icons name images packaged with the game, none takes the default.</summary>
public sealed record Notification
{
    public string? Title { get; init; }

    public string? Text { get; init; }

    public string? SmallIcon { get; init; }

    public string? LargeIcon { get; init; }

    public DateTimeOffset FireTime { get; init; }
}
