using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Follows a target from behind and above, easing towards its place so that the view swings smoothly through turns
/// and does not shake with every wave; it always looks a little ahead of the target.
/// </summary>
[ContentType]
internal sealed class ChaseCamera : Component
{
    /// <summary>What to follow; when none is set, the object tagged "Player".</summary>
    public Transform? target;

    /// <summary>How far behind the target, in metres.</summary>
    public float distance = 7f;

    public float height = 2.6f;

    /// <summary>Where it looks, this far above the target.</summary>
    public float lookHeight = 0.8f;

    /// <summary>How quickly it catches up (1 a second is slow, 10 is tight).</summary>
    public float stiffness = 4f;

    protected override void Start()
    {
        if (FindTarget() is { } followed) Transform.Position = Goal(followed);
        Aim();
    }

    protected override void LateUpdate()
    {
        if (FindTarget() is null) return;
        var blend = 1f - MathF.Exp(-stiffness * World.Time.Delta);
        Transform.Position = Vector3.Lerp(Transform.Position, Goal(target!), blend);
        Aim();
    }

    private Transform? FindTarget() => target = target.IsAlive() ? target : World.FindWithTag("Player")?.Transform;

    private Vector3 Goal(Transform followed)
    {
        // Only the heading counts: a hull pitching on the waves must not swing the camera.
        var forward = followed.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        return followed.Position - forward * distance + Vector3.UnitY * height;
    }

    private void Aim()
    {
        if (!target.IsAlive()) return;
        var look = target.Position + Vector3.UnitY * lookHeight - Transform.Position;
        if (look.LengthSquared() < 1e-6f) return;
        Transform.Rotation = LookRotation(Vector3.Normalize(look));
    }

    // A rotation that turns the forward axis (-Z) to the direction, keeping the horizon level.
    private static Quaternion LookRotation(Vector3 direction)
    {
        var yaw = MathF.Atan2(-direction.X, -direction.Z);
        var pitch = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
