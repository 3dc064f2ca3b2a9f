using Splashmoor.Engine.Core;
namespace Splashmoor.Game.Race;

[ContentType]
public enum RacePhase
{
    /// <summary>Riders wait on the grid while the start counts down.</summary>
    Countdown,

    Racing,
}
