namespace Splashmoor.Platform.Analytics;

/// <summary>A progression event as recorded: when, its status, and its one to three names, outermost first.</summary>
public sealed record ProgressionEvent(DateTimeOffset Time, ProgressionStatus Status, IReadOnlyList<string> Names);
