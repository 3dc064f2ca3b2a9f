/*
 * Keeps a list of values that all fit ElementType, using a throwaway variable of that kind to test
 * each one. Writing one item and writing the whole list both go through such a probe, and a whole
 * list replaces the old one only after every item has passed.
 */
using System.Collections;

namespace Splashmoor.Fsm.Variables;

/// <summary>An ordered list of plain values, all of one element kind.</summary>
public sealed class FsmArray : FsmVariable
{
    private object?[] _values = [];

    public FsmArray() { }

    public FsmArray(VariableType elementType, params object?[] values)
    {
        // Set first, because TrySetRawValue builds its probe from ElementType.
        ElementType = elementType;
        if (!TrySetRawValue(values))
            throw new ArgumentException($"Not every value is of kind {elementType}.", nameof(values));
    }

    public VariableType ElementType { get; private set; } = VariableType.String;

    public int Length => _values.Length;

    public IReadOnlyList<object?> Values => _values;

    public object? this[int index]
    {
        get => _values[index];
        set
        {
            if (!FsmVariable.Create(ElementType).TrySetRawValue(value))
                throw new ArgumentException($"The array holds {ElementType} values.", nameof(value));
            _values[index] = value;
        }
    }

    public override VariableType Kind => VariableType.Array;

    /// <summary>A copy of the values, so that a reader cannot change the variable behind its back.</summary>
    public override object? RawValue => _values.Clone();

    public override void Clear() => _values = [];

    public override bool TrySetRawValue(object? value)
    {
        switch (value)
        {
            case null:
                Clear();
                return true;
            // A string is itself a sequence of characters, so it is refused here before the
            // sequence case can split it up.
            case string:
                return false;
            case IEnumerable items:
                var probe = FsmVariable.Create(ElementType);
                var copy = new List<object?>();
                foreach (var item in items)
                {
                    if (!probe.TrySetRawValue(item))
                        return false;
                    // The probe's value is stored, not the item, so a number that the probe
                    // converted is kept in the element kind.
                    copy.Add(probe.RawValue);
                }
                _values = [.. copy];
                return true;
            default:
                return false;
        }
    }
}
