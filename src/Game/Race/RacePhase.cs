using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Race;

[ContentType]
public enum RacePhase
{
    /// <summary>No race yet: the riders gather (a room before its start).</summary>
    Waiting,

    /// <summary>Riders wait on the grid while the start counts down.</summary>
    Countdown,

    Racing,
}
