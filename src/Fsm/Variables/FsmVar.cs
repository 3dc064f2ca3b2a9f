namespace Splashmoor.Fsm.Variables;

/// <summary>
/// The untyped variable: names a variable of the machine (of any kind), or holds a value of its own when it names none.
/// Read and write it through <see cref="FsmValues"/>.
/// </summary>
public sealed class FsmVar : FsmVariable
{
    public FsmVar() { }

    /// <summary>An untyped variable with a value of its own.</summary>
    public FsmVar(FsmVariable ownValue)
    {
        ArgumentNullException.ThrowIfNull(ownValue);
        OwnValue = ownValue;
    }

    /// <summary>An untyped variable that names the machine variable <paramref name="variableName"/>.</summary>
    public static FsmVar Named(string variableName)
    {
        ArgumentException.ThrowIfNullOrEmpty(variableName);
        return new FsmVar { VariableName = variableName };
    }

    /// <summary>The machine variable this one names; null or empty when it names none.</summary>
    public string? VariableName { get; set; }

    /// <summary>The value of its own, used when it names no variable.</summary>
    public FsmVariable? OwnValue { get; set; }

    public bool NamesVariable => !string.IsNullOrEmpty(VariableName);

    public override VariableType Kind => VariableType.Untyped;

    public override object? RawValue => OwnValue?.RawValue;

    public override void Clear() => OwnValue?.Clear();

    public override bool TrySetRawValue(object? value) => OwnValue?.TrySetRawValue(value) ?? false;

    public override string ToString() => NamesVariable ? "{var " + VariableName + "}" : OwnValue?.ToString() ?? "None";
}
