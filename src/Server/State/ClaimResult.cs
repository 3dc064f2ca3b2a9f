namespace Splashmoor.Server.State;

/// <summary>What the directory says to a claim of a place or a room name.</summary>
internal enum ClaimResult
{
    Claimed,
    NotFound,
    Full,
    Closed,

    /// <summary>The room name is held already, by a room or by another creator's reservation.</summary>
    Taken,

    /// <summary>The shared directory could not be reached; nothing was claimed.</summary>
    Unavailable,
}
