using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Craft;

/// <summary>
/// The water a moving craft throws up: spray off both sides of the bow, heavier on the outside of a turn, and a
/// trail of foam left on the water behind the stern. Drops are plain points that no collider sees, kept in a fixed
/// pool, so many craft cost little; the window draws them.
/// </summary>
[ContentType]
public sealed class Spray : Component
{
    private const float Gravity = 9.81f;
    private const float MinSpeed = 2.5f;

    /// <summary>Most drops alive at once.</summary>
    public int capacity = 140;

    /// <summary>Spray drops a second at 20 m/s; fewer slower.</summary>
    public float sprayRate = 70f;

    /// <summary>Foam patches a second at 20 m/s.</summary>
    public float foamRate = 18f;

    /// <summary>The bow's corners and the stern, in the craft's own coordinates.</summary>
    public Vector3 bow = new(0.45f, -0.15f, -0.9f);

    public Vector3 stern = new(0f, -0.2f, 1.35f);

    private readonly List<SprayDrop> _drops = [];
    private readonly Random _random = new(7);
    private readonly MotionSample _motion = new();
    private float _sprayDebt;
    private float _foamDebt;

    public IReadOnlyList<SprayDrop> Drops => _drops;

    protected override void Update()
    {
        var dt = World.Time.Delta;
        if (dt <= 0f) return;
        Age(dt);
        _motion.Update(Transform, dt);
        var velocity = _motion.Velocity;
        var speed = Vector3.Dot(velocity, Transform.Forward);
        if (speed < MinSpeed) return;
        var share = Math.Min(1.5f, speed / 20f);
        _sprayDebt += sprayRate * share * dt;
        _foamDebt += foamRate * share * dt;
        // Turning right throws the water off the left of the bow.
        var turn = Math.Clamp(-_motion.TurnRate * 0.8f, -1f, 1f);
        for (; _sprayDebt >= 1f; _sprayDebt--)
        {
            var left = _random.NextSingle() < 0.5f + turn * 0.35f;
            var side = left ? -1f : 1f;
            var corner = Transform.TransformPoint(bow with { X = bow.X * side });
            var outward = Transform.Right * (side * (1.5f + 2.5f * _random.NextSingle()) * (1f + Math.Abs(turn)));
            var up = Vector3.UnitY * (1.5f + 2.5f * _random.NextSingle() * share);
            Add(new SprayDrop(corner, velocity * 0.55f + outward + up, 0f, 0.35f + 0.4f * _random.NextSingle(), 0.08f + 0.1f * _random.NextSingle(), false));
        }
        for (; _foamDebt >= 1f; _foamDebt--)
        {
            var at = Transform.TransformPoint(stern) + Transform.Right * ((_random.NextSingle() - 0.5f) * 0.6f);
            var drift = Transform.Right * ((_random.NextSingle() - 0.5f) * 1.2f);
            Add(new SprayDrop(at with { Y = Transform.Position.Y - 0.1f }, drift, 0f, 1.6f + 0.8f * _random.NextSingle(), 0.35f, true));
        }
    }

    private void Age(float dt)
    {
        for (var i = _drops.Count - 1; i >= 0; i--)
        {
            var d = _drops[i];
            var age = d.Age + dt;
            if (age >= d.Life || (!d.Foam && d.Position.Y < Transform.Position.Y - 0.4f && d.Velocity.Y < 0f))
            {
                _drops.RemoveAt(i);
                continue;
            }
            var velocity = d.Foam ? d.Velocity * MathF.Max(0f, 1f - dt) : d.Velocity - new Vector3(0f, Gravity * dt, 0f);
            var size = d.Foam ? d.Size + dt * 0.45f : d.Size;
            _drops[i] = d with { Position = d.Position + velocity * dt, Velocity = velocity, Age = age, Size = size };
        }
    }

    private void Add(SprayDrop drop)
    {
        if (_drops.Count < capacity) _drops.Add(drop);
    }
}
