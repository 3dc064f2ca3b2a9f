namespace Splashmoor.App.Settings;

/// <summary>The game itself, from the "Game" section of the settings.</summary>
public sealed class GameSettings
{
    /// <summary>World frames a second; the window steps the world at this fixed rhythm whatever the display does.</summary>
    public int FrameRate { get; set; } = 60;

    /// <summary>The content folder, relative to the program's folder unless rooted.</summary>
    public string ContentDirectory { get; set; } = "content";

    /// <summary>The scene <c>play</c> opens; none opens the first of the build order.</summary>
    public string? StartScene { get; set; }
}
