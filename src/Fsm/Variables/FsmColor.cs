/*
 * Holds a colour; a new variable starts at Color.Black, the same colour that EmptyValue gives, so
 * the two must change together.
 */
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Fsm.Variables;

public sealed class FsmColor : TypedFsmVariable<Color>
{
    public FsmColor() : base(Color.Black) { }

    public FsmColor(Color value) : base(value) { }

    public FsmColor(string name, Color value) : base(name, value) { }

    public override VariableType Kind => VariableType.Color;

    protected override Color EmptyValue => Color.Black;
}
