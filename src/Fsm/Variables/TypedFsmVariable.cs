namespace Splashmoor.Fsm.Variables;

/// <summary>A variable whose value has one CLR type.</summary>
public abstract class TypedFsmVariable<T> : FsmVariable
{
    private T _value;

    protected TypedFsmVariable(T value)
    {
        _value = value;
    }

    protected TypedFsmVariable(string name, T value) : this(value)
    {
        Name = name;
    }

    public T Value
    {
        get => Read(_value);
        set => _value = value;
    }

    public override object? RawValue => Value;

    public override void Clear() => _value = EmptyValue;

    public override bool TrySetRawValue(object? value)
    {
        if (value is null)
        {
            Clear();
            return true;
        }
        if (!TryConvert(value, out var converted))
            return false;
        _value = converted;
        return true;
    }

    protected abstract T EmptyValue { get; }

    /// <summary>Lets a kind read a stored value differently, so that a destroyed object reads as none.</summary>
    protected virtual T Read(T stored) => stored;

    protected virtual bool TryConvert(object value, out T converted)
    {
        if (value is T typed)
        {
            converted = typed;
            return true;
        }
        converted = default!;
        return false;
    }
}
