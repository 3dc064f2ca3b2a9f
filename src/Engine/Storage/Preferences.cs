/*
 * Loads a JSON object of keyed values once, at construction, and answers reads from that
 * dictionary in memory. Each setter turns its value into a JsonElement and goes through Set, which
 * stores it and calls Save; the deletions call Save themselves. With a null path nothing is read
 * or written, so the values last only as long as the instance.
 */
using System.Globalization;
using System.Text.Json;

namespace Splashmoor.Engine.Storage;

/// <summary>
/// Small typed values that persist per user: strings, ints and floats by key.
/// Every change is written through to the file at once, atomically, so nothing is lost on a crash.
/// </summary>
public sealed class Preferences
{
    private static readonly JsonSerializerOptions FileFormat = new() { WriteIndented = true };

    private readonly string? _path;
    private readonly Dictionary<string, JsonElement> _values;

    internal Preferences(string? path)
    {
        _path = path;
        _values = Load(path);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    /// <summary>
    /// The stored number must be readable as an int: SetFloat(key, 2f) is written as 2 and reads
    /// back here as 2, while 2.5 gives defaultValue, as do a missing key and a stored string.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : defaultValue;

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? string.Empty));

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        // Removing an absent key leaves the file untouched.
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
        Save();
    }

    private void Save()
    {
        if (_path is null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        var temporary = _path + ".tmp";
        // The whole dictionary goes to a neighbouring file first and the move then replaces the
        // old one, so a write that fails halfway leaves the previous file in place.
        File.WriteAllText(temporary, JsonSerializer.Serialize(_values, FileFormat));
        File.Move(temporary, _path, overwrite: true);
    }

    private static Dictionary<string, JsonElement> Load(string? path)
    {
        if (path is null || !File.Exists(path))
            return new(StringComparer.Ordinal);
        try
        {
            // A file holding only the JSON literal null deserializes to null and counts as empty.
            // Only JsonException is handled below; an I/O error reaches the caller of the
            // constructor.
            return new(JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path)) ?? [], StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            // A damaged file is kept aside for inspection rather than silently overwritten.
            // The date only names the kept copy; nothing is timed by it.
#pragma warning disable RS0030
            var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}");
#pragma warning restore RS0030
            File.Move(path, aside, overwrite: true);
            Console.Error.WriteLine($"Preferences file {path} was unreadable ({e.Message}); kept as {aside}.");
            return new(StringComparer.Ordinal);
        }
    }
}
