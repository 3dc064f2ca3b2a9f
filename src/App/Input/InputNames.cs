namespace Splashmoor.App.Input;

/// <summary>The axes and buttons the window feeds into the world's input state, as content reads them.</summary>
public static class InputNames
{
    /// <summary>-1 full reverse to 1 full ahead.</summary>
    public const string Throttle = "Throttle";

    /// <summary>-1 full left to 1 full right.</summary>
    public const string Steer = "Steer";

    public const string Brake = "Brake";

    /// <summary>Confirms a menu choice.</summary>
    public const string Submit = "Submit";

    /// <summary>Backs out of a screen or opens the pause menu.</summary>
    public const string Cancel = "Cancel";
}
