/*
 * Parses tagged text into spans and draws them left to right on one line, moving the pen by each
 * span's measured width. Measure and Draw share the parser, font and spacing, so callers can align
 * text by its measured width first. The parser consumes tags, which is why typed names and fields
 * are drawn through Raylib directly.
 */
using System.Numerics;
using Raylib_cs;
using Splashmoor.App.Rendering;
using Splashmoor.Engine.Logging;
using EngineColor = Splashmoor.Engine.Mathematics.Color;

namespace Splashmoor.App.UI;

/// <summary>Draws text with its rich-text tags as colours (and bold as a heavier stroke), optionally ringed in dark for contrast.</summary>
internal static class RichTextDrawer
{
    private static readonly Vector2[] s_ring = [new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f), new(0f, 1.4f)];

    public static float Measure(string text, float size)
    {
        var width = 0f;
        foreach (var span in RichText.Parse(text))
            width += Raylib.MeasureTextEx(UiFont.Current, span.Text, size, UiFont.Spacing(size)).X;
        return width;
    }

    public static void Draw(string text, Vector2 position, float size, EngineColor baseColor, bool outline = false)
    {
        var font = UiFont.Current;
        var spacing = UiFont.Spacing(size);
        var spans = RichText.Parse(text);
        if (outline)
        {
            // The ring fades with the base colour: at alpha 0.5 its own alpha is 85.
            var shade = new Raylib_cs.Color(0, 12, 24, (int)(170 * baseColor.A));
            var width = MathF.Max(1f, size / 22f);
            // The whole ring is laid down before any fill, so one span's dark edge never covers
            // its neighbour's letters.
            foreach (var offset in s_ring)
            {
                var at = position + offset * width;
                foreach (var span in spans)
                {
                    Raylib.DrawTextEx(font, span.Text, at, size, spacing, shade);
                    at.X += Raylib.MeasureTextEx(font, span.Text, size, spacing).X;
                }
            }
        }
        foreach (var span in spans)
        {
            var c = span.Color ?? baseColor;
            var color = ShaderProgram.ToRaylib(c with { A = c.A * baseColor.A });
            Raylib.DrawTextEx(font, span.Text, position, size, spacing, color);
            // Bold is a second pass one pixel to the right; the pen does not advance for it, so
            // Measure still matches.
            if (span.Bold)
                Raylib.DrawTextEx(font, span.Text, position + new Vector2(1f, 0f), size, spacing, color);
            position.X += Raylib.MeasureTextEx(font, span.Text, size, spacing).X;
        }
    }
}
