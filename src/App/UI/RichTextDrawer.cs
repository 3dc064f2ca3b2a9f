using System.Numerics;
using Raylib_cs;
using Splashmoor.App.Rendering;
using Splashmoor.Engine.Logging;
using EngineColor = Splashmoor.Engine.Mathematics.Color;

namespace Splashmoor.App.UI;

/// <summary>Draws text with its rich-text tags as colours (and bold as a heavier stroke).</summary>
internal static class RichTextDrawer
{
    public static float Spacing(float size) => Math.Max(1f, size / 10f);

    public static float Measure(string text, float size)
    {
        var width = 0f;
        foreach (var span in RichText.Parse(text))
            width += Raylib.MeasureTextEx(Raylib.GetFontDefault(), span.Text, size, Spacing(size)).X;
        return width;
    }

    public static void Draw(string text, Vector2 position, float size, EngineColor baseColor)
    {
        var font = Raylib.GetFontDefault();
        var spacing = Spacing(size);
        foreach (var span in RichText.Parse(text))
        {
            var c = span.Color ?? baseColor;
            var color = ShaderProgram.ToRaylib(c with { A = c.A * baseColor.A });
            Raylib.DrawTextEx(font, span.Text, position, size, spacing, color);
            if (span.Bold)
                Raylib.DrawTextEx(font, span.Text, position + new Vector2(1f, 0f), size, spacing, color);
            position.X += Raylib.MeasureTextEx(font, span.Text, size, spacing).X;
        }
    }
}
