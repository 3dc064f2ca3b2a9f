using System.Numerics;
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.Physics;

/// <summary>
/// A body the physics moves. Its colliders are those on its object and on children without a body of their own.
/// Continuous pushes (<see cref="ForceMode.Force"/>, <see cref="ForceMode.Acceleration"/>) act over the next fixed step;
/// instant ones change the velocity at once.
/// </summary>
[ContentType]
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Kilograms; more than zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = Guard.Positive(value, nameof(value));
            SettingsChanged();
        }
    }

    /// <summary>The fraction of linear velocity lost a second; zero keeps it.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Guard.NonNegative(value, nameof(value)); SettingsChanged(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Guard.NonNegative(value, nameof(value)); SettingsChanged(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; SettingsChanged(); }
    }

    /// <summary>A kinematic body follows its transform and pushes others, but forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; SettingsChanged(); }
    }

    /// <summary>Metres a second, in world axes.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? JitterMath.ToNumerics(body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } body) body.Velocity = JitterMath.ToJitter(value);
        }
    }

    /// <summary>Radians a second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? JitterMath.ToNumerics(body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } body) body.AngularVelocity = JitterMath.ToJitter(value);
        }
    }

    /// <summary>The point forces act through when no point is given: the body's origin in the world.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position;

    /// <summary>The simulated body while this component is enabled in an active object.</summary>
    internal Jitter2.Dynamics.RigidBody? Body { get; set; }

    /// <summary>Velocity a second that continuous pushes add during the next fixed step.</summary>
    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    internal bool SettingsDirty { get; set; } = true;

    /// <summary>The transform's version when the body last wrote it, so a move by hand is seen as a teleport.</summary>
    internal int SyncedTransformVersion { get; set; } = -1;

    /// <summary>The velocity as the fixed step found it, which is what a contact reports.</summary>
    internal Vector3 PreStepVelocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Guard.Finite(force, nameof(force));
        if (_isKinematic) return;
        var change = ScalesByMass(mode) ? force / _mass : force;
        if (IsContinuous(mode)) PendingAcceleration += change;
        else Velocity += change;
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A force through a world point: it pushes the body and turns it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        Guard.Finite(worldPoint, nameof(worldPoint));
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Guard.Finite(torque, nameof(torque));
        if (_isKinematic) return;
        var change = ScalesByMass(mode) ? ByInverseInertia(torque) : torque;
        if (IsContinuous(mode)) PendingAngularAcceleration += change;
        else AngularVelocity += change;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    protected internal override void OnEnable() => World.Physics.AddBody(this);

    protected internal override void OnDisable() => World.Physics.RemoveBody(this);

    /// <summary>Hands the velocity kept while there was no simulated body over to a new one.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity => (_velocity, _angularVelocity);

    /// <summary>Keeps the last simulated velocity for when the body comes back.</summary>
    internal void StoreVelocity()
    {
        if (Body is not { } body) return;
        _velocity = JitterMath.ToNumerics(body.Velocity);
        _angularVelocity = JitterMath.ToNumerics(body.AngularVelocity);
    }

    private Vector3 ByInverseInertia(Vector3 torque) =>
        Body is { } body && body.MotionType == Jitter2.Dynamics.MotionType.Dynamic
            ? JitterMath.ToNumerics(Jitter2.LinearMath.JVector.Transform(JitterMath.ToJitter(torque), body.Data.InverseInertiaWorld))
            : torque / _mass;

    /// <summary>Force and impulse are divided by the mass (or the inertia); acceleration and velocity change are not.</summary>
    private static bool ScalesByMass(ForceMode mode) => mode switch
    {
        ForceMode.Force or ForceMode.Impulse => true,
        ForceMode.Acceleration or ForceMode.VelocityChange => false,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a force mode."),
    };

    /// <summary>Continuous modes act over the next fixed step; the others change the velocity at once.</summary>
    private static bool IsContinuous(ForceMode mode) => mode is ForceMode.Force or ForceMode.Acceleration;

    private void SettingsChanged() => SettingsDirty = true;
}
