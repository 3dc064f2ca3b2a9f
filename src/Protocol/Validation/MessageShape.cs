/*
 * Checks any decoded wire object by reflection, without code for each type. Of builds a shape once
 * per type and caches it, holding the properties marked with a key and their declared nullability.
 * Check reads each property and passes it to CheckValue, which goes into arrays through
 * CheckArray, into tables through CheckTable, and into nested message objects through their own
 * shapes. The first error ends the walk and comes back as text; null means that nothing was found.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using MessagePack;

namespace Splashmoor.Protocol.Validation;

/// <summary>
/// The members of one wire type as its declaration states them, checked against a decoded instance: the decoder hands
/// back null for a member declared non-null and any length the sender chose, and this is where that stops.
/// </summary>
internal sealed class MessageShape
{
    private static readonly ConcurrentDictionary<Type, MessageShape> Shapes = new();
    private static readonly NullabilityInfoContext Nullability = new();

    private readonly Member[] _members;

    private MessageShape(Type type)
    {
        // GetOrAdd may run this constructor on several threads at once, and the shared
        // NullabilityInfoContext is not thread-safe. The collection expression runs the query to
        // its end inside the lock.
        lock (Nullability)
        {
            _members = [.. type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.GetCustomAttribute<KeyAttribute>() is not null)
                .Select(p => new Member(p, Nullability.Create(p)))];
        }
    }

    public static MessageShape Of(Type type) => Shapes.GetOrAdd(type, static t => new MessageShape(t));

    /// <summary>
    /// The depth counts message objects inside one another, 0 for the message itself; arrays do not
    /// add to it.
    /// </summary>
    public string? Check(object instance, MessageLimits limits, int depth)
    {
        foreach (var member in _members)
        {
            if (CheckValue(member.Property.GetValue(instance), member.Property.PropertyType, member.Nullability, member.Property.Name, limits, depth) is { } error)
            {
                return error;
            }
        }

        return null;
    }

    private static string? CheckValue(object? value, Type type, NullabilityInfo nullability, string name, MessageLimits limits, int depth)
    {
        if (value is null)
        {
            // Only a reference type declared non-null fails. A null in a value type's place comes
            // from a nullable one and is allowed.
            return nullability.ReadState == NullabilityState.NotNull && !type.IsValueType ? $"{name} is missing." : null;
        }

        // The order of cases matters: byte[] is an Array too, and must be caught first so that it
        // is neither walked byte by byte nor held to MaxArrayLength.
        switch (value)
        {
            case string text:
                return text.Length > limits.MaxTextLength ? $"{name} is longer than {limits.MaxTextLength} characters." : null;
            case Enum e:
                // IsDefined knows only named values, so a combination of flags without a name of
                // its own is refused.
                return Enum.IsDefined(e.GetType(), e) ? null : $"{name} holds no known value.";
            case byte[]:
                return null;
            case IDictionary table:
                return CheckTable(table, name, limits);
            case Array array:
                return CheckArray(array, nullability.ElementType!, name, limits, depth);
        }

        // Looks at the declared type, not the value's own. Numbers, booleans and other plain
        // values carry no such attribute and pass.
        if (type.GetCustomAttribute<MessagePackObjectAttribute>() is not null)
        {
            return depth >= Wire.MaxValueDepth ? $"{name} is nested too deep." : Of(type).Check(value, limits, depth + 1);
        }

        return null;
    }

    private static string? CheckArray(Array array, NullabilityInfo element, string name, MessageLimits limits, int depth)
    {
        if (array.Length > limits.MaxArrayLength)
        {
            return $"{name} has more than {limits.MaxArrayLength} items.";
        }

        var elementType = array.GetType().GetElementType()!;
        // Items of an object array are free-form values with no declaration to check against, so
        // only their nesting is measured and null items pass.
        if (elementType == typeof(object))
        {
            return Nesting(array) > Wire.MaxValueNesting ? $"{name} holds values nested more than {Wire.MaxValueNesting} deep." : null;
        }

        for (var i = 0; i < array.Length; i++)
        {
            // The index goes into the name, so a fault in the third item of Names is reported as
            // Names[2].
            if (CheckValue(array.GetValue(i), elementType, element, $"{name}[{i}]", limits, depth) is { } error)
            {
                return error;
            }
        }

        return null;
    }

    // Value kinds are bounded by the decoder, sizes by the message size.
    private static string? CheckTable(IDictionary table, string name, MessageLimits limits)
    {
        // A flat or empty table counts as 1, and a table holding an array as 2; byte arrays and
        // single values add nothing.
        if (Nesting(table) > Wire.MaxValueNesting)
        {
            return $"{name} holds values nested more than {Wire.MaxValueNesting} deep.";
        }

        if (table.Count > limits.MaxTableCount)
        {
            return $"{name} has more than {limits.MaxTableCount} entries.";
        }

        foreach (var key in table.Keys)
        {
            if (key is not string { Length: > 0 } text || text.Length > limits.MaxNameLength)
            {
                return $"A key of {name} must have 1 to {limits.MaxNameLength} characters.";
            }
        }

        return null;
    }

    /// <summary>Arrays and maps inside one another, counting the outermost; the decoder's depth bounds the recursion.</summary>
    private static int Nesting(object? value) => value switch
    {
        IDictionary map => 1 + map.Values.Cast<object?>().Select(Nesting).DefaultIfEmpty(0).Max(),
        object?[] items => 1 + items.Select(Nesting).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    private sealed record Member(PropertyInfo Property, NullabilityInfo Nullability);
}
