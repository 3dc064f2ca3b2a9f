/*
 * Holds a float, 0 at the start and when empty; TryConvert leaves it to NumericConversion which
 * other values can be stored as a float.
 */
namespace Splashmoor.Fsm.Variables;

public sealed class FsmFloat : TypedFsmVariable<float>
{
    public FsmFloat() : base(0f) { }

    public FsmFloat(float value) : base(value) { }

    public FsmFloat(string name, float value) : base(name, value) { }

    public override VariableType Kind => VariableType.Float;

    protected override float EmptyValue => 0f;

    protected override bool TryConvert(object value, out float converted) => NumericConversion.TryToFloat(value, out converted);
}
