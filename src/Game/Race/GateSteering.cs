using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Race;

/// <summary>
/// The one steering policy of riders that no player drives: aim the bow at the next gate. The jet steers only while
/// it pushes, so the throttle stays open through the turns, eased a little when the gate lies far round.
/// </summary>
internal static class GateSteering
{
    // The nozzle is at full swing this far off the heading.
    private const float FullSteerRadians = 25f * MathF.PI / 180f;
    private const float SharpTurnRadians = 45f * MathF.PI / 180f;

    /// <summary>Throttle (0 to <paramref name="maxThrottle"/>) and steer (-1 left to 1 right) towards <paramref name="target"/>.</summary>
    public static (float Throttle, float Steer) Toward(Transform craft, Vector3 target, float maxThrottle = 1f)
    {
        ArgumentNullException.ThrowIfNull(craft);
        var forward = Level(craft.Forward);
        var right = Level(craft.Right);
        var to = Level(target - craft.Position);
        if (to == Vector3.Zero || forward == Vector3.Zero) return (maxThrottle, 0f);
        var angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward));
        var steer = Math.Clamp(angle / FullSteerRadians, -1f, 1f);
        var throttle = MathF.Abs(angle) > SharpTurnRadians ? maxThrottle * 0.8f : maxThrottle;
        return (throttle, steer);
    }

    private static Vector3 Level(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
