namespace Splashmoor.Game.Race;

/// <summary>
/// The rules of one rider's race, apart from any scene: the gates are passed in their order, then the finish makes a
/// lap; a gate taken out of order, or the finish before the last gate, names the gate that was missed and counts
/// nothing. Time off the course adds up, and after <see cref="OffCourseLimit"/> seconds the rider is due back at the
/// last gate passed.
/// </summary>
internal sealed class LapTracker
{
    public LapTracker(int gateCount, int laps, float offCourseLimit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(gateCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(laps);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(offCourseLimit);
        GateCount = gateCount;
        LapCount = laps;
        OffCourseLimit = offCourseLimit;
    }

    public int GateCount { get; }

    public int LapCount { get; }

    public float OffCourseLimit { get; }

    /// <summary>Laps done.</summary>
    public int Laps { get; private set; }

    /// <summary>The gate to pass next, from 0; <see cref="GateCount"/> when the finish is next.</summary>
    public int NextGate { get; private set; }

    /// <summary>The gate passed last on this lap, -1 when none is.</summary>
    public int LastGate => NextGate - 1;

    /// <summary>The gate that the last out-of-order pass left out, until the rider passes the next gate.</summary>
    public int? MissedGate { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Seconds off the course since the rider last was on it.</summary>
    public float OffCourseSeconds { get; private set; }

    public GateOutcome Pass(int gate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(gate);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(gate, GateCount);
        if (Finished || gate < NextGate) return GateOutcome.Ignored;
        if (gate > NextGate)
        {
            MissedGate = NextGate;
            return GateOutcome.Missed;
        }
        NextGate++;
        MissedGate = null;
        return GateOutcome.Passed;
    }

    // Crossing with no gate passed is the start, or the finish again right after a lap: neither is a fault.
    public GateOutcome CrossFinish()
    {
        if (Finished || NextGate == 0) return GateOutcome.Ignored;
        if (NextGate < GateCount)
        {
            MissedGate = NextGate;
            return GateOutcome.Missed;
        }
        Laps++;
        NextGate = 0;
        MissedGate = null;
        Finished = Laps >= LapCount;
        return Finished ? GateOutcome.Finished : GateOutcome.Lap;
    }

    /// <summary>Counts time on or off the course; true when the rider has been off long enough to be put back.</summary>
    public bool Track(bool onCourse, float seconds)
    {
        if (onCourse || Finished)
        {
            OffCourseSeconds = 0f;
            return false;
        }
        OffCourseSeconds += Math.Max(0f, seconds);
        if (OffCourseSeconds < OffCourseLimit) return false;
        OffCourseSeconds = 0f;
        return true;
    }

    /// <summary>Takes the race as another machine counted it: <paramref name="laps"/> done, <paramref name="nextGate"/> next.</summary>
    public void Follow(int laps, int nextGate)
    {
        Laps = Math.Clamp(laps, 0, LapCount);
        Finished = Laps >= LapCount;
        NextGate = Finished ? 0 : Math.Clamp(nextGate, 0, GateCount);
        MissedGate = null;
        OffCourseSeconds = 0f;
    }

    /// <summary>Back to the start of the race.</summary>
    public void Reset()
    {
        Laps = 0;
        NextGate = 0;
        MissedGate = null;
        Finished = false;
        OffCourseSeconds = 0f;
    }
}
