namespace Splashmoor.Server.Rooms;

/// <summary>Checks a change to a room's or a player's custom properties.</summary>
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
}
