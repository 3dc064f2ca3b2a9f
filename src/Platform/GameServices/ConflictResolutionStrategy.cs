namespace Splashmoor.Platform.GameServices;

/// <summary>Which of two conflicting versions of a saved game an open keeps.</summary>
public enum ConflictResolutionStrategy
{
    /// <summary>The one with the longer total played time; the later one on a tie.</summary>
    UseLongestPlaytime,
    UseMostRecentlySaved,
}
