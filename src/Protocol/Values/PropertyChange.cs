namespace Splashmoor.Protocol.Values;

/// <summary>How a change of custom properties applies, the same on the server and in every client.</summary>
public static class PropertyChange
{
    /// <summary>True when every expected entry holds its value now; an expected none means the key is absent.</summary>
    public static bool Matches(IReadOnlyDictionary<string, object?> current, IReadOnlyDictionary<string, object?>? expected) =>
        expected is null || expected.All(e => WireValues.AreEqual(current.GetValueOrDefault(e.Key), e.Value));

    /// <summary>Writes the change; a key set to none is removed when the room deletes null properties.</summary>
    public static void Apply(IDictionary<string, object?> target, IReadOnlyDictionary<string, object?> change, bool deleteNull)
    {
        foreach (var (key, value) in change)
        {
            if (value is null && deleteNull)
            {
                target.Remove(key);
            }
            else
            {
                target[key] = value;
            }
        }
    }
}
