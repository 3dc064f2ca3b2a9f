using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Variables;

/// <summary>Reading and applying plain values through untyped variables.</summary>
public static class FsmValues
{
    /// <summary>
    /// The current value of the machine variable that <paramref name="variable"/> names, or its own value when it names none,
    /// as a plain value of its kind; null when either argument is absent or the kind holds no plain value.
    /// </summary>
    public static object? ReadValue(StateMachine? fsm, FsmVar? variable)
    {
        if (fsm is null || variable is null)
            return null;
        var source = Target(fsm, variable);
        return source is null or FsmVar ? null : source.RawValue;
    }

    /// <summary>
    /// Writes <paramref name="value"/> into the variable that <paramref name="variable"/> names (or into its own value).
    /// Null resets it to the empty value of its kind; int and float take any number; a value of another kind is not
    /// written and the mismatch goes to the engine's error log. Returns whether the value was written.
    /// </summary>
    public static bool ApplyValue(StateMachine? fsm, FsmVar? variable, object? value)
    {
        if (fsm is null || variable is null)
            return false;
        var target = Target(fsm, variable);
        if (target is null or FsmVar)
            return false;
        if (target.TrySetRawValue(value))
            return true;
        fsm.World.Log.Error(
            $"Cannot apply a value of type {value!.GetType().Name} to the {target.Kind} variable '{target.Name}' of state machine '{fsm.FsmName}' on '{fsm.GameObject.Name}'; it keeps its value.",
            fsm);
        return false;
    }

    private static FsmVariable? Target(StateMachine fsm, FsmVar variable) =>
        variable.NamesVariable ? fsm.Variables.Find(variable.VariableName) : variable.OwnValue;
}
