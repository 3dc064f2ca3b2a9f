/*
 * Holds a Vector3; a raw write takes only a Vector3 or null, so a Vector2 is refused and changes
 * nothing.
 */
using System.Numerics;

namespace Splashmoor.Fsm.Variables;

public sealed class FsmVector3 : TypedFsmVariable<Vector3>
{
    public FsmVector3() : base(Vector3.Zero) { }

    public FsmVector3(Vector3 value) : base(value) { }

    public FsmVector3(string name, Vector3 value) : base(name, value) { }

    public override VariableType Kind => VariableType.Vector3;

    protected override Vector3 EmptyValue => Vector3.Zero;
}
