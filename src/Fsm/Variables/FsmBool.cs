/*
 * Holds a true or false value that starts out false and has false as its empty value.
 */
namespace Splashmoor.Fsm.Variables;

public sealed class FsmBool : TypedFsmVariable<bool>
{
    public FsmBool() : base(false) { }

    public FsmBool(bool value) : base(value) { }

    public FsmBool(string name, bool value) : base(name, value) { }

    public override VariableType Kind => VariableType.Bool;

    protected override bool EmptyValue => false;
}
