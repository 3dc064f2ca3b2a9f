using System.Text;
using MessagePack;
using Splashmoor.Protocol;

namespace Splashmoor.Server.Rooms;

/// <summary>Checks a change to a room's or a player's custom properties, and measures what tables take on the wire.</summary>
internal static class PropertyTables
{
    /// <summary>Why the change may not be made, or none.</summary>
    public static string? Validate(IReadOnlyDictionary<string, object?>? table, IReadOnlyDictionary<string, object?> current, ServerSettings settings)
    {
        if (table is null)
        {
            return null;
        }

        if (current.Count + table.Keys.Count(k => !current.ContainsKey(k)) > settings.MaxPropertiesPerTable)
        {
            return $"A table holds at most {settings.MaxPropertiesPerTable} properties.";
        }

        return table.Keys.Any(k => k.Length == 0 || k.Length > settings.MaxNameLength)
            ? $"A property key must have 1 to {settings.MaxNameLength} characters."
            : null;
    }

    /// <summary>Why a room whose tables take <paramref name="bytes"/> in all may not be, or none.</summary>
    public static string? CheckBudget(long bytes, ServerSettings settings) =>
        bytes > settings.MaxRoomPropertyBytes
            ? $"A room's and its players' properties take at most {settings.MaxRoomPropertyBytes} bytes together."
            : null;

    public static int SizeOf(IReadOnlyDictionary<string, object?> table) => table.Sum(e => SizeOf(e.Key, e.Value));

    /// <summary>How many bytes the table grows by (less than zero when it shrinks) once the change applies.</summary>
    public static int Growth(IReadOnlyDictionary<string, object?> change, IReadOnlyDictionary<string, object?> current, bool deleteNull) =>
        change.Sum(e => (e.Value is null && deleteNull ? 0 : SizeOf(e.Key, e.Value)) - (current.TryGetValue(e.Key, out var old) ? SizeOf(e.Key, old) : 0));

    private static int SizeOf(string key, object? value) =>
        Encoding.UTF8.GetByteCount(key) + MessagePackSerializer.Serialize(value, Wire.Options).Length;
}
