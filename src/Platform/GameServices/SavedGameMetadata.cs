namespace Splashmoor.Platform.GameServices;

/// <summary>
/// A saved game as an open found it. It is open for one read or one commit after the open;
/// a commit closes it, so a later commit must open again.
/// </summary>
public sealed class SavedGameMetadata
{
    internal SavedGameMetadata(string name, long revision, string description, TimeSpan totalTimePlayed, DateTimeOffset lastModified, bool isOpen)
    {
        Name = name;
        Revision = revision;
        Description = description;
        TotalTimePlayed = totalTimePlayed;
        LastModified = lastModified;
        IsOpen = isOpen;
    }

    public string Name { get; }

    public string Description { get; }

    public TimeSpan TotalTimePlayed { get; }

    public DateTimeOffset LastModified { get; }

    public bool IsOpen { get; internal set; }

    /// <summary>The version the open found; a commit on an older one is kept as a conflict.</summary>
    internal long Revision { get; }
}
