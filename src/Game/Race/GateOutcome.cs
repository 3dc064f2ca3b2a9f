namespace Splashmoor.Game.Race;

/// <summary>What passing a gate or crossing the finish did to a rider's race.</summary>
internal enum GateOutcome
{
    /// <summary>Nothing changed: a gate already passed this lap, a crossing with no gate passed yet, or a race already over.</summary>
    Ignored,

    /// <summary>The gate that was next: the rider goes on to the one after.</summary>
    Passed,

    /// <summary>A gate or the finish out of order: the next gate was left out, and still is next.</summary>
    Missed,

    /// <summary>The finish after every gate in order: a lap.</summary>
    Lap,

    /// <summary>The lap that ends the race.</summary>
    Finished,
}
