using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Craft;

/// <summary>
/// The jet of a personal watercraft, for a state machine: from the throttle and steer values it works out where the
/// jet pushes (the nozzle at the stern, in the world) and with what world force (along the hull, swung sideways by
/// the steer), into two variables that a force action applies at that point. Pushing off-centre is what turns the craft.
/// </summary>
[ContentType]
internal sealed class JetNozzle : FsmStateAction
{
    public FsmOwnerDefault gameObject = FsmOwnerDefault.Owner();

    /// <summary>-1 full reverse to 1 full ahead.</summary>
    public FsmFloat throttle = new();

    /// <summary>-1 full left to 1 full right.</summary>
    public FsmFloat steer = new();

    /// <summary>Force at full throttle ahead, in newtons; reverse gets a third of it.</summary>
    public FsmFloat thrust = new(2400f);

    /// <summary>How far the nozzle swings at full steer, in degrees.</summary>
    public FsmFloat maxAngle = new(15f);

    /// <summary>The nozzle, in the craft's own coordinates (behind the hull is +Z).</summary>
    public FsmVector3 nozzle = new(new Vector3(0f, -0.2f, 1.2f));

    /// <summary>Reverse pushes only while the craft goes astern slower than this, in metres a second.</summary>
    public FsmFloat reverseSpeed = new(2.8f);

    public FsmVector3 storePoint = FsmVariable.None<FsmVector3>();

    public FsmVector3 storeForce = FsmVariable.None<FsmVector3>();

    public bool everyFrame;

    public override void OnEnter()
    {
        Aim();
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Aim();

    public override string ErrorCheck() =>
        storePoint.IsNone && storeForce.IsNone ? "Store the nozzle's point or force, or the jet does nothing." : string.Empty;

    private static float Astern(GameObject craft) =>
        craft.GetComponent<Rigidbody>() is { } body ? -Vector3.Dot(body.Velocity, craft.Transform.Forward) : 0f;

    private void Aim()
    {
        var craft = ResolveOwner(gameObject);
        if (!craft.IsAlive()) return;
        var t = craft.Transform;
        var power = Math.Clamp(throttle.IsNone ? 0f : throttle.Value, -1f, 1f);
        if (power < 0f) power = Astern(craft) < reverseSpeed.Value ? power / 3f : 0f;
        var angle = Math.Clamp(steer.IsNone ? 0f : steer.Value, -1f, 1f) * maxAngle.Value * (MathF.PI / 180f);
        // Steering right swings the jet so the stern is pushed left, turning the bow right.
        var local = new Vector3(-MathF.Sin(angle), 0f, -MathF.Cos(angle)) * (power * thrust.Value);
        if (!storePoint.IsNone) storePoint.Value = t.TransformPoint(nozzle.Value);
        if (!storeForce.IsNone) storeForce.Value = t.TransformDirection(local);
    }
}
