using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Follows a target from behind and above at a fixed distance, however fast it goes; only the heading it looks
/// along eases after the target's, so the view stays behind the craft through turns without snapping, and does not
/// shake with every wave. Speed shows as a wider field of view instead of a longer gap.
/// </summary>
[ContentType]
internal sealed class ChaseCamera : Component
{
    /// <summary>What to follow; when none is set, the object tagged "Player".</summary>
    public Transform? target;

    /// <summary>How far behind the target, in metres.</summary>
    public float distance = 6.5f;

    public float height = 2.4f;

    /// <summary>Where it looks, this far above the target.</summary>
    public float lookHeight = 0.9f;

    /// <summary>How quickly the heading catches up with the target's (1 a second is slow, 10 is tight).</summary>
    public float stiffness = 5f;

    /// <summary>Degrees added to the field of view at full speed.</summary>
    public float speedFieldOfView = 16f;

    /// <summary>The speed, in metres a second, that counts as full.</summary>
    public float fullSpeed = 24f;

    private readonly MotionSample _motion = new();
    private Camera? _camera;
    private float _baseFieldOfView;
    private float _heading;
    private float _level;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _baseFieldOfView = _camera?.FieldOfView ?? 60f;
        if (FindTarget() is not { } followed) return;
        _heading = HeadingOf(followed);
        _level = followed.Position.Y;
        Place(followed);
    }

    protected override void LateUpdate()
    {
        if (FindTarget() is not { } followed) return;
        var dt = World.Time.Delta;
        var blend = 1f - MathF.Exp(-stiffness * dt);
        var turn = HeadingOf(followed) - _heading;
        turn = MathF.IEEERemainder(turn, 2f * MathF.PI);
        _heading += turn * blend;
        _level = float.Lerp(_level, followed.Position.Y, 1f - MathF.Exp(-2f * dt));
        _motion.Update(followed, dt);
        if (_camera.IsAlive())
        {
            var speed = Math.Clamp(_motion.Velocity.Length() / fullSpeed, 0f, 1f);
            _camera.FieldOfView = float.Lerp(_camera.FieldOfView, _baseFieldOfView + speedFieldOfView * speed, blend);
        }
        Place(followed);
    }

    private Transform? FindTarget() => target = target.IsAlive() ? target : World.FindWithTag("Player")?.Transform;

    private static float HeadingOf(Transform followed)
    {
        var forward = followed.Forward;
        return MathF.Atan2(-forward.X, -forward.Z);
    }

    private void Place(Transform followed)
    {
        // Only the heading counts: a hull pitching on the waves must not swing the camera.
        var back = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var anchor = followed.Position with { Y = _level };
        Transform.Position = anchor + back * distance + Vector3.UnitY * height;
        var look = anchor + Vector3.UnitY * lookHeight - back * 2f - Transform.Position;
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
