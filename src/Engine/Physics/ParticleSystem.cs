using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>
/// Small point particles thrown from the object along its forward axis, falling under gravity.
/// A particle that meets a collider dies there; the system's object and the object hit both hear
/// <see cref="Component.OnParticleCollision"/>, each told the other object.
/// </summary>
[ContentType]
public sealed class ParticleSystem : Component
{
    private readonly List<Particle> _particles = [];
    private Random _random = new(0);
    private float _startSpeed = 5f;
    private float _startLifetime = 5f;
    private float _spreadAngle;
    private float _emissionRate;
    private int _maxParticles = 1000;
    private float _emissionDebt;

    /// <summary>Metres a second along the emission direction.</summary>
    public float StartSpeed
    {
        get => _startSpeed;
        set => _startSpeed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The speed must be finite.");
    }

    /// <summary>Seconds a particle lives unless it hits something first.</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = Guard.Positive(value, nameof(value));
    }

    /// <summary>Degrees off the forward axis within which particles are thrown; zero throws them straight.</summary>
    public float SpreadAngle
    {
        get => _spreadAngle;
        set => _spreadAngle = value is >= 0f and <= 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The spread is between 0 and 180 degrees.");
    }

    /// <summary>How much of the world's gravity pulls the particles.</summary>
    public float GravityModifier { get; set; } = 1f;

    /// <summary>Particles a second emitted while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = Guard.NonNegative(value, nameof(value));
    }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The cap is zero or more.");
    }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Reseeds the spread so that a run can be repeated.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Throws <paramref name="count"/> particles now, up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var origin = Transform.Position;
        var forward = Transform.Forward;
        for (var i = 0; i < count && _particles.Count < _maxParticles; i++)
            _particles.Add(new Particle(origin, Direction(forward) * _startSpeed, _startLifetime));
    }

    /// <summary>Starts emitting at <see cref="EmissionRate"/>.</summary>
    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    public void Clear() => _particles.Clear();

    protected internal override void OnEnable() => World.Physics.AddParticles(this);

    protected internal override void OnDisable() => World.Physics.RemoveParticles(this);

    /// <summary>One fixed step: emit, fall, and add each particle that met a collider to <paramref name="hits"/>.</summary>
    internal void Simulate(float dt, Vector3 gravity, PhysicsScene scene, List<(ParticleSystem System, Collider Hit)> hits)
    {
        if (IsPlaying)
        {
            _emissionDebt += _emissionRate * dt;
            // A little slack so that a rate that divides the step evenly is not lost to rounding.
            var due = (int)(_emissionDebt + 1e-4f);
            _emissionDebt -= due;
            Emit(due);
        }
        var pull = gravity * GravityModifier * dt;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            var velocity = p.Velocity + pull;
            var next = p.Position + velocity * dt;
            var remaining = p.RemainingLifetime - dt;
            if (scene.FirstHit(this, p.Position, next) is { } collider)
            {
                hits.Add((this, collider));
                _particles.RemoveAt(i);
            }
            else if (remaining <= 0f)
                _particles.RemoveAt(i);
            else
                _particles[i] = new Particle(next, velocity, remaining);
        }
    }

    private Vector3 Direction(Vector3 forward)
    {
        if (_spreadAngle <= 0f) return forward;
        // Uniform over the cap of the cone: cosine of the angle uniform between cos(spread) and 1.
        var cosMax = MathF.Cos(_spreadAngle * MathF.PI / 180f);
        var cos = 1f - (float)_random.NextDouble() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = (float)_random.NextDouble() * 2f * MathF.PI;
        var side = MathF.Abs(forward.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, forward);
        return Vector3.Normalize(forward * cos + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sin);
    }
}
