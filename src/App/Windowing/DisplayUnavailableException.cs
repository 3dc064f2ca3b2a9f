namespace Splashmoor.App.Windowing;

/// <summary>No display to open a window on, or no library to reach it with; the message says what to install or start.</summary>
internal sealed class DisplayUnavailableException(string message) : Exception(message);
