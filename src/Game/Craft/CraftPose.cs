using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Game.Gameplay;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Poses the visible craft (this object, under the floating body) as a rider feels it: leaning into turns, the bow
/// lifting under throttle and settling when it eases, and riding up and down the ripples of the water it is on.
/// Only the look moves; the body that floats and collides is left alone.
/// </summary>
[ContentType]
internal sealed class CraftPose : Component
{
    private const float MaxLean = 0.5f;
    private const float MaxPitch = 0.22f;

    /// <summary>Radians of lean per unit of turn rate times speed.</summary>
    public float lean = 0.03f;

    /// <summary>Radians of bow lift per m/s² of gain in speed.</summary>
    public float pitch = 0.03f;

    /// <summary>How quickly the pose follows (1 a second is lazy, 10 is sharp).</summary>
    public float response = 6f;

    private readonly MotionSample _motion = new();
    private DeformMeshScript? _water;
    private Vector3 _rest;
    private float _speed;
    private float _roll;
    private float _lift;
    private float _bob;
    private float _waveRoll;
    private float _wavePitch;

    /// <summary>The lean now, in radians: negative leans right.</summary>
    public float Roll => _roll + _waveRoll;

    /// <summary>The bow's lift now, in radians.</summary>
    public float Lift => _lift + _wavePitch;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        var dt = World.Time.Delta;
        if (dt <= 0f || Transform.Parent is not { } hull) return;
        _motion.Update(hull, dt);
        _water = _water.IsAlive() ? _water : World.FindWithTag("Surface")?.GetComponent<DeformMeshScript>();
        var blend = 1f - MathF.Exp(-response * dt);

        var forward = Vector3.Dot(_motion.Velocity, hull.Forward);
        var gain = (forward - _speed) / dt;
        _speed = forward;
        var turn = _motion.TurnRate;
        _roll = float.Lerp(_roll, Math.Clamp(turn * MathF.Abs(forward) * lean, -MaxLean, MaxLean), blend);
        _lift = float.Lerp(_lift, Math.Clamp(gain * pitch + MathF.Max(0f, forward) * 0.004f, -MaxPitch, MaxPitch), blend * 0.5f);

        if (_water is not null) FollowRipples(hull, blend);
        Transform.LocalPosition = _rest + new Vector3(0f, _bob, 0f);
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, Lift, Roll);
    }

    // The ripple's height under the craft, and its slopes along and across the hull, over a hull's length.
    private void FollowRipples(Transform hull, float blend)
    {
        var t = World.Time.Elapsed;
        var d = _water!.deformation;
        var p = hull.Position;
        var ahead = hull.Forward with { Y = 0f };
        var side = hull.Right with { Y = 0f };
        float At(Vector3 q) => WaterRipple.HeightAt(d, q.X, q.Z, t);
        var bow = At(p + ahead * 1.2f);
        var stern = At(p - ahead * 1.2f);
        var left = At(p - side * 0.6f);
        var right = At(p + side * 0.6f);
        _bob = float.Lerp(_bob, (bow + stern + left + right) * 0.25f, blend);
        _wavePitch = float.Lerp(_wavePitch, MathF.Atan2(bow - stern, 2.4f), blend);
        _waveRoll = float.Lerp(_waveRoll, MathF.Atan2(right - left, 1.2f), blend);
    }
}
