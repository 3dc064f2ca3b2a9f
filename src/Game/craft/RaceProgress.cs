using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Craft;

/// <summary>
/// A rider's race: the checkpoints passed on this lap, the laps done and their times. A lap counts when the rider
/// crosses the finish having passed every checkpoint since the last crossing, so cutting the course counts nothing.
/// </summary>
public sealed class RaceProgress : Component
{
    private readonly HashSet<Checkpoint> _passed = [];
    private double _lapStart;

    public int Laps { get; private set; }

    public float? LastLapSeconds { get; private set; }

    public float? BestLapSeconds { get; private set; }

    public int CheckpointsPassed => _passed.Count;

    public bool HasPassed(Checkpoint checkpoint) => _passed.Contains(checkpoint);

    /// <summary>The checkpoints of the course: every live one in the world.</summary>
    public int CheckpointCount => World.FindComponents<Checkpoint>().Count();

    public float LapSeconds => (float)(World.Time.ElapsedDouble - _lapStart);

    protected override void Start() => _lapStart = World.Time.ElapsedDouble;

    public void Pass(Checkpoint checkpoint)
    {
        if (checkpoint.IsAlive() && _passed.Add(checkpoint))
            World.Log.Info($"{GameObject.Name} passed checkpoint {CheckpointsPassed}/{CheckpointCount}.", this);
    }

    /// <summary>The rider crossed the finish; returns whether that made a lap.</summary>
    public bool CompleteLap()
    {
        _passed.RemoveWhere(c => !c.IsAlive());
        if (_passed.Count < CheckpointCount) return false;
        var time = LapSeconds;
        Laps++;
        LastLapSeconds = time;
        BestLapSeconds = BestLapSeconds is { } best ? Math.Min(best, time) : time;
        _passed.Clear();
        _lapStart = World.Time.ElapsedDouble;
        World.Log.Info($"<color=yellow>{GameObject.Name}: lap {Laps} in {RaceHud.FormatTime(time)}</color>", this);
        return true;
    }
}
