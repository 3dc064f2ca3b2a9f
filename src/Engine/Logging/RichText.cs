/*
 * Splits tagged text into styled runs in one pass from left to right. Parse keeps a stack of
 * colours and a nesting depth each for bold and italic, and closes the current run whenever
 * TryReadTag accepts a tag. Strip joins the text of those runs, so both agree on what counts as a
 * tag. TryParseColor resolves names first, then hex.
 */
using System.Globalization;
using System.Text;
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Engine.Logging;

/// <summary>
/// The tags log lines carry: &lt;color=name|#rrggbb[aa]&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt;.
/// Anything else that looks like a tag is plain text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0f, 0f, 0f),
        ["white"] = new(1f, 1f, 1f),
        ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 0.5f, 0f),
        ["lime"] = new(0f, 1f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["navy"] = new(0f, 0f, 0.5f),
        ["yellow"] = new(1f, 0.92f, 0.016f),
        ["orange"] = new(1f, 0.65f, 0f),
        ["cyan"] = new(0f, 1f, 1f),
        ["aqua"] = new(0f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f),
        ["purple"] = new(0.5f, 0f, 0.5f),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["brown"] = new(0.65f, 0.16f, 0.16f),
        ["maroon"] = new(0.5f, 0f, 0f),
        ["olive"] = new(0.5f, 0.5f, 0f),
        ["teal"] = new(0f, 0.5f, 0.5f),
        ["silver"] = new(0.75f, 0.75f, 0.75f),
    };

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        // Every tag starts with '<', so text without one is returned as it is, with no parsing.
        if (text.IndexOf('<', StringComparison.Ordinal) < 0)
            return text;
        var builder = new StringBuilder(text.Length);
        foreach (var span in Parse(text))
            builder.Append(span.Text);
        return builder.ToString();
    }

    /// <summary>The text as styled runs, in order; unbalanced closing tags are ignored.</summary>
    public static IReadOnlyList<RichTextSpan> Parse(string text)
    {
        var spans = new List<RichTextSpan>();
        var colors = new Stack<Color>();
        int bold = 0, italic = 0;
        var run = new StringBuilder();

        void Flush()
        {
            // Tags with no text between them add no empty span: "<b><i>x" gives one span, both
            // bold and italic.
            if (run.Length == 0) return;
            spans.Add(new RichTextSpan(run.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0));
            run.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                // A rejected '<' is kept as text and the scan moves on by one character, so in "a
                // < b <b>c" the later <b> still counts. With no '>' ahead, end is -1 and the test
                // fails.
                if (end > i && TryReadTag(text.AsSpan(i + 1, end - i - 1), out var tag, out var value, out var closing))
                {
                    // The text so far must be emitted before the style changes, or it would take
                    // the new tag's style.
                    Flush();
                    // A size tag matches no case: it is dropped from the text and leaves the style
                    // alone.
                    switch (tag)
                    {
                        case "color" when closing: if (colors.Count > 0) colors.Pop(); break;
                        // An unknown colour still pushes an entry (white), so its closing tag pops
                        // that one and not an outer colour.
                        case "color": colors.Push(ParseColor(value)); break;
                        // The floor of zero keeps a stray closing tag from cancelling a later
                        // opening one.
                        case "b": bold = Math.Max(0, bold + (closing ? -1 : 1)); break;
                        case "i": italic = Math.Max(0, italic + (closing ? -1 : 1)); break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            run.Append(text[i]);
            i++;
        }
        Flush();
        return spans;
    }

    public static bool TryParseColor(string value, out Color color)
    {
        if (NamedColors.TryGetValue(value, out color))
            return true;
        var hex = value.AsSpan();
        // The lengths include the '#': six digits, or eight with alpha.
        if (hex.Length is 7 or 9 && hex[0] == '#' &&
            uint.TryParse(hex[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var packed))
        {
            // Six digits are shifted up to make room for full alpha: #FF8000 becomes 0xFF8000FF,
            // read as red 1, green about 0.5, blue 0, alpha 1.
            if (hex.Length == 7) packed = (packed << 8) | 0xFF;
            color = new Color(((packed >> 24) & 0xFF) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
            return true;
        }
        color = default;
        return false;
    }

    private static Color ParseColor(string value) => TryParseColor(value, out var color) ? color : Color.White;

    private static bool TryReadTag(ReadOnlySpan<char> body, out string tag, out string value, out bool closing)
    {
        closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        var equals = body.IndexOf('=');
        var name = (equals >= 0 ? body[..equals] : body).Trim().ToString().ToLowerInvariant();
        value = equals >= 0 ? body[(equals + 1)..].Trim().Trim('"').ToString() : string.Empty;
        tag = name;
        // A closing tag must have no '='; an opening color or size needs one, while b and i do
        // not. So "<color>" and "</color=red>" stay plain text.
        return name is "color" or "b" or "i" or "size" && (closing ? equals < 0 : name is "b" or "i" || equals >= 0);
    }
}
