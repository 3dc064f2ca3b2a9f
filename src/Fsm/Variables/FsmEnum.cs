/*
 * Holds an enumeration value together with its type, which comes from a constructor or from the
 * first value stored and does not change after that. For a value of another type the Value setter
 * throws, while TrySetRawValue returns false. Clearing keeps the type.
 */
namespace Splashmoor.Fsm.Variables;

/// <summary>A value of one enumeration type.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The variable kind is called enum in content and by designers.")]
public sealed class FsmEnum : FsmVariable
{
    private Enum? _value;

    public FsmEnum() { }

    public FsmEnum(Type enumType)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        if (!enumType.IsEnum)
            throw new ArgumentException($"{enumType.FullName} is not an enumeration.", nameof(enumType));
        EnumType = enumType;
        // Runs after EnumType is set, so that the variable starts at the value numbered 0 instead
        // of none.
        Clear();
    }

    public FsmEnum(Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        EnumType = value.GetType();
        _value = value;
    }

    public FsmEnum(string name, Enum value) : this(value)
    {
        Name = name;
    }

    /// <summary>The enumeration the value belongs to; none until a type or a value is given.</summary>
    public Type? EnumType { get; private set; }

    public Enum? Value
    {
        get => _value;
        set
        {
            if (value is not null && EnumType is not null && value.GetType() != EnumType)
                throw new ArgumentException($"The variable holds {EnumType.Name} values, not {value.GetType().Name}.", nameof(value));
            // The first value fixes the type of an untyped variable; null leaves the type as it
            // is.
            if (value is not null)
                EnumType ??= value.GetType();
            _value = value;
        }
    }

    /// <summary>The raw number of the value, 0 when there is none.</summary>
    public int RawNumber => _value is null ? 0 : Convert.ToInt32(_value, System.Globalization.CultureInfo.InvariantCulture);

    public override VariableType Kind => VariableType.Enum;

    public override object? RawValue => _value;

    /// <summary>
    /// Enum.ToObject accepts 0 even when the enumeration names no such member, so the result may
    /// print as a bare 0.
    /// </summary>
    public override void Clear() => _value = EnumType is null ? null : (Enum)Enum.ToObject(EnumType, 0);

    public override bool TrySetRawValue(object? value)
    {
        switch (value)
        {
            case null:
                Clear();
                return true;
            // The guard repeats the setter's own check, so this assignment cannot throw.
            case Enum e when EnumType is null || e.GetType() == EnumType:
                Value = e;
                return true;
            default:
                return false;
        }
    }
}
