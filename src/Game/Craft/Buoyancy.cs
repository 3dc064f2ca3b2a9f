using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Engine.Rendering;

namespace Splashmoor.Game.Craft;

/// <summary>
/// Floats a rigid body on the water surface tagged "Surface": each float point below the water pushes up in
/// proportion to its depth, damped so the hull settles instead of bobbing forever; the water's drag slows the hull,
/// and its keel resists sliding sideways, so that thrust turns into headway.
/// </summary>
[ContentType]
public sealed class Buoyancy : Component
{
    private const float Gravity = 9.81f;

    /// <summary>The water; when none is set, the object tagged "Surface" is used.</summary>
    public MeshFilter? surface;

    /// <summary>Where the hull touches the water, in the object's own coordinates.</summary>
    public Vector3[] floatPoints = [new(-0.45f, -0.2f, -1.1f), new(0.45f, -0.2f, -1.1f), new(-0.45f, -0.2f, 1.1f), new(0.45f, -0.2f, 1.1f)];

    /// <summary>The depth of the float points, in metres, at which the water carries the whole weight.</summary>
    public float draft = 0.25f;

    /// <summary>How strongly the bobbing dies down (1 is about critical).</summary>
    public float damping = 0.6f;

    /// <summary>Share of the speed through the water lost a second, along the hull.</summary>
    public float waterDrag = 0.35f;

    /// <summary>Share of the sideways speed lost a second.</summary>
    public float keel = 3f;

    /// <summary>Share of the turning speed lost a second while in the water.</summary>
    public float angularDrag = 4f;

    private Rigidbody? _body;

    /// <summary>True when any float point was in the water at the last fixed step.</summary>
    public bool InWater { get; private set; }

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (!_body.IsAlive() || floatPoints.Length == 0) return;
        surface = surface.IsAlive() ? surface : World.FindWithTag("Surface")?.GetComponent<MeshFilter>();
        if (surface is null)
        {
            InWater = false;
            return;
        }

        var mass = _body.Mass;
        var share = mass / floatPoints.Length;
        var submerged = 0;
        var center = _body.WorldCenterOfMass;
        foreach (var point in floatPoints)
        {
            var world = Transform.TransformPoint(point);
            var depth = WaterLevel.HeightAt(surface, world) - world.Y;
            if (depth <= 0f) continue;
            submerged++;
            var pointVelocity = _body.Velocity + Vector3.Cross(_body.AngularVelocity, world - center);
            var lift = share * Gravity * MathF.Min(depth / draft, 3f);
            var settle = -2f * damping * share * MathF.Sqrt(Gravity / draft) * pointVelocity.Y;
            _body.AddForceAtPosition(new Vector3(0f, lift + settle, 0f), world);
        }
        InWater = submerged > 0;
        if (!InWater) return;

        var wet = submerged / (float)floatPoints.Length;
        var velocity = _body.Velocity;
        var right = Transform.Right;
        var flat = velocity with { Y = 0f };
        var sideways = Vector3.Dot(flat, right) * right;
        _body.AddForce(-(flat - sideways) * waterDrag * mass * wet);
        _body.AddForce(-sideways * keel * mass * wet);
        _body.AddTorque(-_body.AngularVelocity * angularDrag * wet, ForceMode.Acceleration);
    }
}
