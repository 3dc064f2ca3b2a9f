/*
 * Holds a Vector2 that starts at zero unless given a value, and returns to zero when cleared or
 * written null.
 */
using System.Numerics;

namespace Splashmoor.Fsm.Variables;

public sealed class FsmVector2 : TypedFsmVariable<Vector2>
{
    public FsmVector2() : base(Vector2.Zero) { }

    public FsmVector2(Vector2 value) : base(value) { }

    public FsmVector2(string name, Vector2 value) : base(name, value) { }

    public override VariableType Kind => VariableType.Vector2;

    protected override Vector2 EmptyValue => Vector2.Zero;
}
