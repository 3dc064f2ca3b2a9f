namespace Splashmoor.Platform.Updates;

/// <summary>An update request in progress; poll <see cref="IsDone"/> once a frame.</summary>
public class AppUpdateOperation
{
    internal AppUpdateOperation() { }

    public bool IsDone { get; private set; }

    public AppUpdateError Error { get; private set; }

    /// <summary>Why it failed, for the log; empty on success.</summary>
    public string ErrorText { get; private set; } = string.Empty;

    public bool IsSuccessful => IsDone && Error == AppUpdateError.NoError;

    internal void Complete(AppUpdateError error = AppUpdateError.NoError, string errorText = "")
    {
        Error = error;
        ErrorText = errorText;
        IsDone = true;
    }
}
