using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Race;

/// <summary>
/// A rider's race on the scene's <see cref="RaceCourse"/>: gates in order, laps and their times, the finish and the
/// place it came in; a rider off the course for too long is put back at the last gate passed. Without a course the
/// checkpoints of the scene still count in their order, and there is no last lap. A copy of a rider that another
/// machine steers takes its race from what that machine shares in the object's state-machine variables.
/// </summary>
[ContentType]
public sealed class RaceProgress : Component
{
    /// <summary>Seconds a notice (a missed gate, a reset) stays up.</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>The int variable of the object's state machine that holds the laps done, as its owner counts them.</summary>
    public string lapsVariable = string.Empty;

    /// <summary>The int variable that holds the gate to pass next, as its owner counts it.</summary>
    public string gatesVariable = string.Empty;

    private LapTracker _tracker = new(0, 1, 1f);
    private RaceCourse? _course;
    private Vector3 _gridPosition;
    private Quaternion _gridRotation;
    private float _lapStart;
    private double _noticeUntil;
    private bool _onGrid;
    private FsmInt? _sharedLaps;
    private FsmInt? _sharedGates;

    public int Laps => _tracker.Laps;

    public int LapCount => _tracker.LapCount;

    /// <summary>The gate to pass next, from 0; <see cref="GateCount"/> when the finish is next.</summary>
    public int NextGate => _tracker.NextGate;

    public int GateCount => _tracker.GateCount;

    public bool Finished => _tracker.Finished;

    public float? LastLapSeconds { get; private set; }

    public float? BestLapSeconds { get; private set; }

    /// <summary>Race time at the finish.</summary>
    public float? FinishSeconds { get; private set; }

    /// <summary>The place at the finish, from 1.</summary>
    public int? Place { get; private set; }

    /// <summary>The last thing the rider should be told (a missed gate, a reset), while it is fresh; empty otherwise.</summary>
    public string Notice { get; private set; } = string.Empty;

    public float LapSeconds => Finished ? LastLapSeconds ?? 0f : Math.Max(0f, RaceSeconds - _lapStart);

    public float RaceSeconds => Finished ? FinishSeconds ?? 0f : ClockSeconds;

    private float ClockSeconds => _course?.RaceSeconds ?? World.Time.Elapsed;

    /// <summary>The seconds off the course so far, for a warning before the reset.</summary>
    public float OffCourseSeconds => _tracker.OffCourseSeconds;

    /// <summary>Where the rider heads now: the next gate, or the finish.</summary>
    public Vector3 NextPoint => _course?.GatePoint(NextGate) ?? Transform.Position;

    public string NextGateName => NextGate >= GateCount ? "finish" : $"gate {NextGate + 1}";

    protected override void Start()
    {
        _course = RaceCourse.Of(World);
        var gates = _course?.Gates.Count ?? World.FindComponents<Checkpoint>().Count();
        _tracker = _course is null ? new LapTracker(gates, int.MaxValue, float.MaxValue) : new LapTracker(gates, _course.laps, _course.offCourseSeconds);
        _gridPosition = Transform.Position;
        _gridRotation = Transform.Rotation;
        _onGrid = true;
    }

    protected override void Update()
    {
        if (Notice.Length > 0 && World.Time.ElapsedDouble >= _noticeUntil) Notice = string.Empty;
        if (!IsSimulatedHere())
        {
            if (!OwnerSharesRace()) return;
            var finished = Finished;
            _tracker.Follow(_sharedLaps!.Value, _sharedGates!.Value);
            if (Finished && !finished) FinishAt(ClockSeconds);
            else if (!Finished)
            {
                Place = null;
                FinishSeconds = null;
            }
            return;
        }
        if (_course is null || _course.Phase != RacePhase.Racing) return;
        var onCourse = _course.DistanceFromCourse(Transform.Position) <= _course.offCourseDistance;
        if (_tracker.Track(onCourse, World.Time.Delta)) PutBack();
    }

    public void Pass(Checkpoint checkpoint)
    {
        if (!checkpoint.IsAlive() || checkpoint.Index < 0 || checkpoint.Index >= GateCount || !IsRacing() || FollowsOwner()) return;
        switch (_tracker.Pass(checkpoint.Index))
        {
            case GateOutcome.Passed:
                World.Log.Info($"{GameObject.Name} passed {checkpoint.DisplayName}.", this);
                break;
            case GateOutcome.Missed:
                Tell($"Missed {NextGateName}!");
                break;
        }
    }

    /// <summary>The rider crossed the finish; returns whether that made a lap.</summary>
    public bool CompleteLap()
    {
        if (!IsRacing() || FollowsOwner()) return false;
        var outcome = _tracker.CrossFinish();
        if (outcome == GateOutcome.Missed) Tell($"Missed {NextGateName}!");
        if (outcome is not (GateOutcome.Lap or GateOutcome.Finished)) return false;
        var time = ClockSeconds - _lapStart;
        LastLapSeconds = time;
        BestLapSeconds = BestLapSeconds is { } best ? Math.Min(best, time) : time;
        _lapStart = ClockSeconds;
        World.Log.Info($"<color=yellow>{GameObject.Name}: lap {Laps} in {RaceHud.FormatTime(time)}</color>", this);
        if (outcome == GateOutcome.Finished) FinishAt(_lapStart);
        return true;
    }

    /// <summary>Back to the place the rider started from, with no laps.</summary>
    public void ResetToGrid()
    {
        _tracker.Reset();
        LastLapSeconds = BestLapSeconds = FinishSeconds = null;
        Place = null;
        Notice = string.Empty;
        _lapStart = 0f;
        // A rider placed this frame has not started yet: it is still where it was put.
        if (_onGrid && IsSimulatedHere()) MoveTo(_gridPosition, _gridRotation);
    }

    // Before the go and after the finish nothing counts; without a course every pass does.
    private bool IsRacing() => _course is null || _course.Phase == RacePhase.Racing;

    // Another player's craft is placed by its owner, never here.
    private bool IsSimulatedHere() => GetComponent<Rigidbody>() is not { IsKinematic: true };

    private void FinishAt(float seconds)
    {
        FinishSeconds = seconds;
        Place = World.FindComponents<RaceProgress>().Count(r => r != this && r.Finished) + 1;
        World.Log.Info($"<color=yellow>{GameObject.Name} finished {RaceStandings.Ordinal(Place.Value)} in {RaceHud.FormatTime(seconds)}</color>", this);
    }

    // The copy's own gate crossings would only disagree with the owner's count, and its kinematic body misses the finish.
    private bool FollowsOwner() => !IsSimulatedHere() && OwnerSharesRace();

    private bool OwnerSharesRace()
    {
        _sharedLaps ??= SharedInt(lapsVariable);
        _sharedGates ??= SharedInt(gatesVariable);
        return _sharedLaps is not null && _sharedGates is not null;
    }

    private FsmInt? SharedInt(string name) =>
        name.Length == 0 ? null : GameObject.GetComponents<StateMachine>().Select(m => m.Variables.Find<FsmInt>(name)).FirstOrDefault(v => v is not null);

    private void PutBack()
    {
        // Right after a lap the last gate passed is the finish.
        var last = NextGate == 0 && Laps > 0 ? GateCount : NextGate - 1;
        if (last < 0)
        {
            MoveTo(_gridPosition, _gridRotation);
            Tell("Off course: back to the start");
            return;
        }
        var heading = _course!.HeadingAfter(last);
        MoveTo(_course.GatePoint(last) with { Y = _gridPosition.Y }, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-heading.X, -heading.Z), 0f, 0f));
        Tell(last == GateCount ? "Off course: back to the finish" : $"Off course: back to gate {last + 1}");
    }

    private void MoveTo(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void Tell(string notice)
    {
        Notice = notice;
        _noticeUntil = World.Time.ElapsedDouble + NoticeSeconds;
        World.Log.Info($"{GameObject.Name}: {notice}", this);
    }
}
