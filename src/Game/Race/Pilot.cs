using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Race;

/// <summary>
/// Who drives a craft: the player's controls, or the gate steering for a rival. Both hold still before the go and
/// while paused; after the finish every craft cruises on round the gates.
/// </summary>
[ContentType]
public sealed class Pilot : Component
{
    private const float CruiseThrottle = 0.45f;

    public PilotMode mode = PilotMode.Player;

    /// <summary>A rival's throttle, as a share of full.</summary>
    public float skill = 1f;

    public string throttleAxis = "Throttle";

    public string steerAxis = "Steer";

    private RaceCourse? _course;
    private RaceProgress? _progress;

    protected override void Start()
    {
        _course = RaceCourse.Of(World);
        _progress = GetComponent<RaceProgress>();
    }

    /// <summary>The throttle (-1 full reverse to 1 full ahead) and the steer (-1 full left to 1 full right) now.</summary>
    public (float Throttle, float Steer) Read()
    {
        if (_course.IsAlive() && (_course.Phase != RacePhase.Racing || _course.Paused)) return (0f, 0f);
        var finished = _progress.IsAlive() && _progress.Finished;
        if (mode == PilotMode.Player && !finished && !Autopilot.IsEngaged(World))
            return (World.Input.GetAxis(throttleAxis), World.Input.GetAxis(steerAxis));
        if (!_progress.IsAlive()) return (0f, 0f);
        return GateSteering.Toward(Transform, _progress.NextPoint, finished ? CruiseThrottle : Math.Clamp(skill, 0f, 1f));
    }
}
