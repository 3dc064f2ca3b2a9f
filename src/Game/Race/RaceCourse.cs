using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Net;

namespace Splashmoor.Game.Race;

/// <summary>
/// A scene's race: its gates in order (the checkpoints by their <see cref="Checkpoint.order"/>) and the finish, the
/// number of laps, the start's countdown, and where the course runs, so that a rider far from it can be put back.
/// Riders' own progress is in their <see cref="RaceProgress"/>.
/// </summary>
[ContentType]
public sealed class RaceCourse : Component
{
    /// <summary>Laps of a race.</summary>
    public int laps = 3;

    /// <summary>Seconds from the scene's start (or a restart) to the go.</summary>
    public float countdownSeconds = 3f;

    /// <summary>Counts down as the scene starts; when false the course waits for a <see cref="Restart"/> (a room's start).</summary>
    public bool startOnLoad = true;

    /// <summary>The finish line; its place is the last point of a lap.</summary>
    public Transform? finish;

    /// <summary>How far from the line through the gates a rider may stray, in metres.</summary>
    public float offCourseDistance = 30f;

    /// <summary>Seconds a rider may stay off the course before being put back at the last gate.</summary>
    public float offCourseSeconds = 4f;

    private Checkpoint[]? _gates;
    private double _countdownStart;

    public RacePhase Phase { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>The gates in their order, gathered when first asked for, once the whole scene is there.</summary>
    public IReadOnlyList<Checkpoint> Gates => _gates ??= Gather();

    /// <summary>Seconds left before the go; 0 once racing.</summary>
    public float CountdownLeft => Phase == RacePhase.Countdown ? (float)Math.Max(0.0, _countdownStart + countdownSeconds - World.Time.ElapsedDouble) : 0f;

    /// <summary>Seconds since the go; 0 before it.</summary>
    public float RaceSeconds => Phase == RacePhase.Racing ? (float)(World.Time.ElapsedDouble - _countdownStart - countdownSeconds) : 0f;

    /// <summary>The course of the scene being played, if it has one.</summary>
    public static RaceCourse? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindComponents<RaceCourse>().FirstOrDefault();
    }

    protected override void Awake()
    {
        laps = Math.Max(1, laps);
        offCourseSeconds = offCourseSeconds > 0f ? offCourseSeconds : 4f;
        _countdownStart = World.Time.ElapsedDouble;
        Phase = startOnLoad ? RacePhase.Countdown : RacePhase.Waiting;
    }

    protected override void Update()
    {
        if (Phase == RacePhase.Countdown && CountdownLeft <= 0f)
        {
            Phase = RacePhase.Racing;
            World.Log.Info("<color=yellow>Race: go!</color>", this);
        }
    }

    /// <summary>Where gate <paramref name="index"/> is; the gate count names the finish.</summary>
    public Vector3 GatePoint(int index)
    {
        var gates = Gates;
        if (index >= 0 && index < gates.Count && gates[index].IsAlive()) return gates[index].Transform.Position;
        return finish.IsAlive() ? finish.Transform.Position : Transform.Position;
    }

    /// <summary>The heading from a gate towards the one after it, level.</summary>
    public Vector3 HeadingAfter(int index)
    {
        var from = GatePoint(index);
        var to = GatePoint(index + 1 > Gates.Count ? 0 : index + 1);
        var d = (to - from) with { Y = 0f };
        return d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : -Vector3.UnitZ;
    }

    /// <summary>Level distance from the point to the nearest stretch of the lap: finish, the gates in order, and back.</summary>
    public float DistanceFromCourse(Vector3 point)
    {
        var best = float.MaxValue;
        var count = Gates.Count;
        var from = GatePoint(count);
        for (var i = 0; i <= count; i++)
        {
            var to = GatePoint(i);
            best = MathF.Min(best, DistanceToSegment(point, from, to));
            from = to;
        }
        return best;
    }

    /// <summary>Every rider of this world back on the grid, and the countdown again.</summary>
    public void Restart()
    {
        SetPaused(false);
        foreach (var rider in World.FindComponents<RaceProgress>())
            rider.ResetToGrid();
        Phase = RacePhase.Countdown;
        _countdownStart = World.Time.ElapsedDouble;
    }

    /// <summary>
    /// A pause stops the riders; alone it also holds the world's clock. Online the room goes on, so only the
    /// controls stop.
    /// </summary>
    public void SetPaused(bool paused)
    {
        Paused = paused;
        var client = NetClient.Of(World);
        var online = client.InRoom && !client.OfflineMode;
        World.Time.TimeScale = paused && !online ? 0f : 1f;
    }

    protected override void OnDestroy()
    {
        if (Paused) World.Time.TimeScale = 1f;
    }

    private Checkpoint[] Gather()
    {
        Checkpoint[] gates = [.. World.FindComponents<Checkpoint>().OrderBy(c => c.order)];
        for (var i = 0; i < gates.Length; i++) gates[i].Index = i;
        return gates;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z);
        var a2 = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - a2;
        var t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p2, a2 + ab * t);
    }
}
