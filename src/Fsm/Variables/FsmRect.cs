/*
 * Holds a rectangle whose starting and empty value are both default, the Rect with all its fields
 * zeroed.
 */
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Fsm.Variables;

public sealed class FsmRect : TypedFsmVariable<Rect>
{
    public FsmRect() : base(default) { }

    public FsmRect(Rect value) : base(value) { }

    public FsmRect(string name, Rect value) : base(name, value) { }

    public override VariableType Kind => VariableType.Rect;

    protected override Rect EmptyValue => default;
}
