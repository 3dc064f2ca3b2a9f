/*
 * Holds text whose starting and empty value are both string.Empty, so a new variable does not
 * begin as null.
 */
namespace Splashmoor.Fsm.Variables;

public sealed class FsmString : TypedFsmVariable<string>
{
    public FsmString() : base(string.Empty) { }

    public FsmString(string value) : base(value) { }

    public FsmString(string name, string value) : base(name, value) { }

    public override VariableType Kind => VariableType.String;

    protected override string EmptyValue => string.Empty;
}
