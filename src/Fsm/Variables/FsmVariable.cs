namespace Splashmoor.Fsm.Variables;

/// <summary>
/// A named, typed value of a state machine, or an action field of the same kind. A field holds a literal,
/// stands for a machine variable by name until the machine binds it, or is none (not given).
/// </summary>
public abstract class FsmVariable
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Not given; actions skip a none output and treat a none input as absent.</summary>
    public bool IsNone { get; set; }

    /// <summary>Marks the variable for network synchronisation.</summary>
    public bool NetworkSync { get; set; }

    /// <summary>On an action field: the name of the machine variable it stands for, replaced by that variable at binding.</summary>
    public string? ReferenceName { get; set; }

    public abstract VariableType Kind { get; }

    /// <summary>The value as a plain object of its kind.</summary>
    public abstract object? RawValue { get; }

    /// <summary>Resets the value to the empty value of the kind.</summary>
    public abstract void Clear();

    /// <summary>Writes a plain value of this kind (numbers convert between int and float); false and unchanged otherwise.</summary>
    public abstract bool TrySetRawValue(object? value);

    /// <summary>A new field of that kind, marked none.</summary>
    public static T None<T>() where T : FsmVariable, new() => new() { IsNone = true };

    /// <summary>A new field of that kind that stands for the machine variable named <paramref name="variableName"/>.</summary>
    public static T Reference<T>(string variableName) where T : FsmVariable, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(variableName);
        return new() { ReferenceName = variableName };
    }

    /// <summary>A new variable of a kind, holding the empty value; <paramref name="valueType"/> names the enumeration or object type where the kind needs one.</summary>
    public static FsmVariable Create(VariableType kind, Type? valueType = null) => kind switch
    {
        VariableType.Float => new FsmFloat(),
        VariableType.Int => new FsmInt(),
        VariableType.Bool => new FsmBool(),
        VariableType.GameObject => new FsmGameObject(),
        VariableType.String => new FsmString(),
        VariableType.Vector2 => new FsmVector2(),
        VariableType.Vector3 => new FsmVector3(),
        VariableType.Color => new FsmColor(),
        VariableType.Rect => new FsmRect(),
        VariableType.Quaternion => new FsmQuaternion(),
        VariableType.Object => valueType is null ? new FsmObject() : new FsmObject(valueType),
        VariableType.Array => new FsmArray(),
        VariableType.Enum => valueType is null ? new FsmEnum() : new FsmEnum(valueType),
        VariableType.Untyped => new FsmVar(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a variable kind."),
    };

    public override string ToString() => IsNone ? "None" : ReferenceName is { } r ? "{var " + r + "}" : $"{RawValue}";
}
