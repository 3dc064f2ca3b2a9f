namespace Splashmoor.App.Settings;

/// <summary>The game window, from the "Window" section of the settings.</summary>
public sealed class WindowSettings
{
    public string Title { get; set; } = "Splashmoor";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool VSync { get; set; } = true;

    /// <summary>Four samples a pixel for smooth edges; off is faster on software renderers.</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>Starts with the frame-rate readout shown (F3 toggles it).</summary>
    public bool ShowFrameRate { get; set; }
}
