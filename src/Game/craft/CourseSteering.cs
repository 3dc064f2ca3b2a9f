using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Craft;

/// <summary>
/// The steering of riders that no person drives (bots, solo rivals): full throttle towards the first checkpoint not
/// yet passed on this lap, in name order, and then towards the finish; easing off in tight turns.
/// </summary>
public static class CourseSteering
{
    private const float FullLockDegrees = 25f;
    private const float TightTurnDegrees = 60f;

    /// <summary>Throttle and steer, each from -1 to 1, for the rider's craft; none when there is no course to follow.</summary>
    public static (float Throttle, float Steer)? Steer(RaceProgress rider)
    {
        ArgumentNullException.ThrowIfNull(rider);
        if (Target(rider) is not { } target) return null;
        var transform = rider.Transform;
        var ahead = Flat(transform.Forward);
        var toTarget = Flat(target - transform.Position);
        if (ahead == Vector3.Zero || toTarget == Vector3.Zero) return (1f, 0f);
        var right = Vector3.Cross(ahead, Vector3.UnitY);
        var degrees = MathF.Atan2(Vector3.Dot(toTarget, right), Vector3.Dot(toTarget, ahead)) * (180f / MathF.PI);
        var steer = Math.Clamp(degrees / FullLockDegrees, -1f, 1f);
        return (MathF.Abs(degrees) > TightTurnDegrees ? 0.5f : 1f, steer);
    }

    private static Vector3? Target(RaceProgress rider)
    {
        var next = rider.World.FindComponents<Checkpoint>()
            .OrderBy(c => c.GameObject.Name, StringComparer.Ordinal)
            .FirstOrDefault(c => !rider.HasPassed(c));
        if (next is not null) return next.Transform.Position;
        return rider.World.FindComponents<Finish>().FirstOrDefault()?.Transform.Position;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = v with { Y = 0f };
        return flat.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(flat);
    }
}
