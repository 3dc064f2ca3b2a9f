namespace Splashmoor.Platform.GameServices;

/// <summary>Changes to a saved game's description and played time made with a commit; none changes nothing.</summary>
public sealed record SavedGameMetadataUpdate(string? Description = null, TimeSpan? PlayedTime = null)
{
    public static SavedGameMetadataUpdate Empty { get; } = new();
}
