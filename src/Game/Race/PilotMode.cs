namespace Splashmoor.Game.Race;

public enum PilotMode
{
    /// <summary>The player's controls.</summary>
    Player,

    /// <summary>Steered round the course's gates.</summary>
    Gates,
}
