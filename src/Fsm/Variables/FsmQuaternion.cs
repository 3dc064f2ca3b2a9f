/*
 * Holds a rotation that starts at, and empties to, Quaternion.Identity; the default struct value
 * is all zeros and is not a rotation.
 */
using System.Numerics;

namespace Splashmoor.Fsm.Variables;

public sealed class FsmQuaternion : TypedFsmVariable<Quaternion>
{
    public FsmQuaternion() : base(Quaternion.Identity) { }

    public FsmQuaternion(Quaternion value) : base(value) { }

    public FsmQuaternion(string name, Quaternion value) : base(name, value) { }

    public override VariableType Kind => VariableType.Quaternion;

    protected override Quaternion EmptyValue => Quaternion.Identity;
}
