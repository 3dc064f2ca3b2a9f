using System.Globalization;
using System.Text;

namespace Splashmoor.Net;

/// <summary>Custom properties of a room or a player: text keys, values of the kinds a state-machine variable holds.</summary>
#pragma warning disable CA1710 // the name the game's code knows it by
public sealed class PropertyTable : Dictionary<string, object?>
#pragma warning restore CA1710
{
    public PropertyTable()
        : base(StringComparer.Ordinal)
    {
    }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> entries)
        : base(entries, StringComparer.Ordinal)
    {
    }

    /// <summary>Every entry with its value, for logs and displays: <c>{key=value, …}</c>.</summary>
    public string ToStringFull()
    {
        var text = new StringBuilder("{");
        foreach (var (key, value) in this)
        {
            if (text.Length > 1)
            {
                text.Append(", ");
            }

            text.Append(key).Append('=').Append(ValueText(value));
        }

        return text.Append('}').ToString();
    }

    public override string ToString() => ToStringFull();

    /// <summary>A value as text: quoted texts, invariant numbers, arrays in brackets, "null" for none.</summary>
    public static string ValueText(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        byte[] bytes => $"byte[{bytes.Length}]",
        PropertyTable table => table.ToStringFull(),
        IDictionary<string, object?> map => new PropertyTable(map).ToStringFull(),
        System.Collections.IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(ValueText)) + "]",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
