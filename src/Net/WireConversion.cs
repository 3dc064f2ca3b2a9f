/*
 * Converts values recursively, so colours and rectangles inside lists and maps are converted too.
 * Sending goes through ToWire, with Wire.CanSend judging the result, and receiving goes through
 * FromWire.
 */
using System.Collections;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Protocol;
using Splashmoor.Protocol.Values;

namespace Splashmoor.Net;

/// <summary>Maps the engine's value kinds to the wire's and back.</summary>
internal static class WireConversion
{
    public static Dictionary<string, object?> ToWire(IReadOnlyDictionary<string, object?> table) =>
        table.ToDictionary(e => e.Key, e => ToWire(e.Value), StringComparer.Ordinal);

    /// <summary>
    /// The order of cases matters: a byte array is also an IList and would otherwise become an
    /// array of objects. An int[] { 1, 2 } does become an object array and stays one after
    /// FromWire. Arrays of several dimensions pass unchanged.
    /// </summary>
    public static object? ToWire(object? value) => value switch
    {
        Color c => new WireColor(c.R, c.G, c.B, c.A),
        Rect r => new WireRect(r.X, r.Y, r.Width, r.Height),
        string or byte[] => value,
        IDictionary<string, object?> map => map.ToDictionary(e => e.Key, e => ToWire(e.Value), StringComparer.Ordinal),
        IList list when value is not Array { Rank: > 1 } => list.Cast<object?>().Select(ToWire).ToArray(),
        _ => value,
    };

    /// <summary>
    /// No table gives an empty one, so callers need no null check.
    /// </summary>
    public static PropertyTable FromWire(IReadOnlyDictionary<string, object?>? table) =>
        table is null ? [] : new PropertyTable(table.Select(e => KeyValuePair.Create(e.Key, FromWire(e.Value))));

    public static object? FromWire(object? value) => value switch
    {
        WireColor c => new Color(c.R, c.G, c.B, c.A),
        WireRect r => new Rect(r.X, r.Y, r.Width, r.Height),
        object?[] items => items.Select(FromWire).ToArray(),
        IReadOnlyDictionary<string, object?> map => FromWire(map),
        _ => value,
    };

    /// <summary>Converts a table for sending, or says why it cannot go.</summary>
    public static bool TryToWire(IReadOnlyDictionary<string, object?> table, out Dictionary<string, object?> wire, out string error)
    {
        // The table is filled in even when the answer is false.
        wire = ToWire(table);
        return Wire.CanSend(wire, out error);
    }
}
