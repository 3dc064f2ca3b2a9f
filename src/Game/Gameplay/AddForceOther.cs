using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Gameplay;

/// <summary>
/// Pushes the rigid body of the owner or of another object with a vector whose axes may each be
/// overridden, in world or in the body's own axes, once on entering the state or every frame.
/// </summary>
[ContentType]
internal sealed class AddForceOther : ComponentAction<Rigidbody>
{
    public FsmOwnerDefault gameObject = new();
    public FsmVector3 atPosition = FsmVariable.None<FsmVector3>();
    public FsmVector3 vector = FsmVariable.None<FsmVector3>();
    public FsmFloat x = FsmVariable.None<FsmFloat>();
    public FsmFloat y = FsmVariable.None<FsmFloat>();
    public FsmFloat z = FsmVariable.None<FsmFloat>();
    public Space space = Space.World;
    public ForceMode forceMode = ForceMode.Force;
    public bool everyFrame;

    public override void OnEnter()
    {
        DoAddForce();
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => DoAddForce();

    public void DoAddForce()
    {
        if (!UpdateCache(ResolveOwner(gameObject)) || cachedComponent is not { } body) return;

        var force = vector.IsNone ? Vector3.Zero : vector.Value;
        if (!x.IsNone) force.X = x.Value;
        if (!y.IsNone) force.Y = y.Value;
        if (!z.IsNone) force.Z = z.Value;

        if (space == Space.Self)
            body.AddRelativeForce(force, forceMode);
        else if (atPosition.IsNone)
            body.AddForce(force, forceMode);
        else
            body.AddForceAtPosition(force, atPosition.Value, forceMode);
    }
}
