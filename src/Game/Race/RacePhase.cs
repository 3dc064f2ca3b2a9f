namespace Splashmoor.Game.Race;

public enum RacePhase
{
    /// <summary>Riders wait on the grid while the start counts down.</summary>
    Countdown,

    Racing,
}
