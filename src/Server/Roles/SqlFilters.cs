namespace Splashmoor.Server.Roles;

/// <summary>Turns the filter text of a random join in an SQL lobby into a test of a room's lobby properties.</summary>
internal static class SqlFilters
{
    public static bool TryCreate(string text, out Func<IReadOnlyDictionary<string, object?>, bool> matches, out string error)
    {
        matches = _ => false;
        error = $"Room filters are not supported by this server yet: \"{text}\".";
        return false;
    }
}
