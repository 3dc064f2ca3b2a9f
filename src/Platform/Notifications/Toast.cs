namespace Splashmoor.Platform.Notifications;

/// <summary>A delivered notification on show in the window; <paramref name="ShownAt"/> is in game seconds.</summary>
public sealed record Toast(int Id, string Title, string Text, string? LargeIcon, float ShownAt);
