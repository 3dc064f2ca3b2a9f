namespace Splashmoor.Engine.Core;

public sealed class WorldOptions
{
    /// <summary>Seconds of one physics step; 50 Hz by default.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>File that stored preferences persist to; none keeps them in memory only.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Most fixed steps one frame may run, so a long frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 10;

    /// <summary>The per-user preferences file of the installed game.</summary>
    public static string UserPreferencesPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Splashmoor", "preferences.json");
}
