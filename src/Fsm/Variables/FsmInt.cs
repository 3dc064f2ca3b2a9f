/*
 * Holds an int that is 0 at the start and when empty, with NumericConversion.TryToInt deciding
 * which other values it can take.
 */
namespace Splashmoor.Fsm.Variables;

public sealed class FsmInt : TypedFsmVariable<int>
{
    public FsmInt() : base(0) { }

    public FsmInt(int value) : base(value) { }

    public FsmInt(string name, int value) : base(name, value) { }

    public override VariableType Kind => VariableType.Int;

    protected override int EmptyValue => 0;

    protected override bool TryConvert(object value, out int converted) => NumericConversion.TryToInt(value, out converted);
}
