using System.Numerics;
using Raylib_cs;
using Splashmoor.App.UI;

namespace Splashmoor.App.Platform;

/// <summary>Plain text for the service overlays: drawn as given, never read as tags, wrapped to a width.</summary>
internal static class OverlayText
{
    public static float Width(string text, float size) =>
        Raylib.MeasureTextEx(UiFont.Current, text, size, UiFont.Spacing(size)).X;

    public static void Draw(string text, float x, float y, float size, Color color) =>
        Raylib.DrawTextEx(UiFont.Current, text, new Vector2(x, y), size, UiFont.Spacing(size), color);

    public static void Centred(string text, Rectangle area, float y, float size, Color color) =>
        Draw(text, area.X + (area.Width - Width(text, size)) / 2f, y, size, color);

    /// <summary>Draws the text in lines no wider than <paramref name="width"/>, at most <paramref name="maxLines"/>; returns the y after it.</summary>
    public static float Wrapped(string text, float x, float y, float width, float size, int maxLines, Color color)
    {
        var lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(candidate, size) > width)
                {
                    if (lines++ == maxLines) return y;
                    Draw(line, x, y, size, color);
                    y += size * 1.25f;
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            if (lines++ == maxLines) return y;
            Draw(line, x, y, size, color);
            y += size * 1.25f;
        }
        return y;
    }
}
