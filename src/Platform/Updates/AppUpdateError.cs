namespace Splashmoor.Platform.Updates;

public enum AppUpdateError
{
    NoError,

    /// <summary>The feed's address could not be reached or answered with an error.</summary>
    FeedUnreachable,

    /// <summary>An update flow was started with no newer version to offer.</summary>
    UpdateNotAvailable,

    /// <summary>An update flow is already on show.</summary>
    UpdateInProgress,

    /// <summary>The player closed the update screen.</summary>
    UserCanceled,
}
