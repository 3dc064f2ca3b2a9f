/*
 * Holds a reference that must be null or an instance of ObjectType, a check made in
 * TrySetRawValue; the Value setter goes through it and throws where it returns false.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Fsm.Variables;

/// <summary>A reference to an object of a given type (a material, a component, any engine object); a destroyed one reads as none.</summary>
public sealed class FsmObject : FsmVariable
{
    private object? _value;

    public FsmObject() { }

    public FsmObject(Type objectType, object? value = null)
    {
        ArgumentNullException.ThrowIfNull(objectType);
        // Assigned before Value, whose setter checks against it; the initial typeof(object) would
        // let any reference through.
        ObjectType = objectType;
        if (value is not null)
            Value = value;
    }

    public Type ObjectType { get; private set; } = typeof(object);

    public object? Value
    {
        // Only the read is filtered: the field keeps the dead reference until it is overwritten or
        // cleared.
        get => _value is EngineObject engineObject && !engineObject.IsAlive() ? null : _value;
        set
        {
            if (!TrySetRawValue(value))
                throw new ArgumentException($"The variable holds {ObjectType.Name} references.", nameof(value));
        }
    }

    public override VariableType Kind => VariableType.Object;

    public override object? RawValue => Value;

    public override void Clear() => _value = null;

    public override bool TrySetRawValue(object? value)
    {
        if (value is not null && !ObjectType.IsInstanceOfType(value))
            return false;
        _value = value;
        return true;
    }
}
