/*
 * Walks the enabled UI elements in the order the world returns them, so later ones cover earlier
 * ones. Bounds and font size are scaled from the reference canvas to the window first, then the
 * element's type picks how it is drawn. From UiInputSystem only the focused button is read; that
 * class tests clicks against the unscaled bounds and lets the last hit win, which matches this
 * drawing order. LogConsole also uses DrawLog, for lines that belong to no element.
 */
using System.Numerics;
using Raylib_cs;
using Splashmoor.App.Rendering;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Engine.UI;
using Splashmoor.Game.Race;
using EngineColor = Splashmoor.Engine.Mathematics.Color;

namespace Splashmoor.App.UI;

/// <summary>Draws the world's panels, labels, buttons, text fields, log views and race maps over the scene.</summary>
internal static class UiRenderer
{
    private static readonly Raylib_cs.Color Panel = new(10, 24, 40, 170);
    private static readonly Raylib_cs.Color Edge = new(255, 255, 255, 200);

    public static void Draw(World world, UiCanvas canvas, UiInputSystem? input)
    {
        foreach (var element in world.FindComponents<UIElement>())
        {
            if (!element.Enabled) continue;
            var bounds = canvas.ToScreen(element.Bounds);
            // The font has a floor of 11 pixels while the bounds have none: at scale 0.5 a
            // 16-point text is drawn at 11, not 8, and may outgrow its box.
            var size = UiFont.Size(element.FontSize * canvas.Scale);
            // An element whose type has no case here draws nothing.
            switch (element)
            {
                case Label label:
                    DrawLabel(label, bounds, size);
                    break;
                case Panel panel:
                    Raylib.DrawRectangleRounded(ToRaylib(bounds), 0.12f, 8, ShaderProgram.ToRaylib(panel.Color));
                    break;
                case RaceMinimap map:
                    MinimapDrawer.Draw(world, bounds, map.Color);
                    break;
                case Button button:
                    DrawButton(button, bounds, size, input);
                    break;
                case TextField field:
                    DrawField(field, bounds, size, world.Time.Elapsed);
                    break;
                case LogView view:
                    DrawLog(view.Lines, view.ScrollOffset, bounds, size, view.Color);
                    break;
            }
        }
    }

    /// <summary>Log lines from the bottom up, the newest last, clipped to the box.</summary>
    public static void DrawLog(IReadOnlyList<string> lines, int scrollOffset, Rect bounds, float size, EngineColor color)
    {
        Raylib.DrawRectangleRec(ToRaylib(bounds), Panel);
        var lineHeight = size * 1.2f;
        var y = bounds.Y + bounds.Height - lineHeight - 4f;
        // Clipping stays on until EndScissorMode, so nothing may leave the method between the two
        // calls.
        Raylib.BeginScissorMode((int)bounds.X, (int)bounds.Y, (int)bounds.Width, (int)bounds.Height);
        // The offset skips that many of the newest lines and must not be negative: 100 lines with
        // offset 3 start at index 96. The loop ends once a line would lie wholly above the box, so
        // a partly visible top line is still drawn and cut. An empty list starts at -1 and draws
        // none.
        for (var i = lines.Count - 1 - scrollOffset; i >= 0 && y > bounds.Y - lineHeight; i--, y -= lineHeight)
            RichTextDrawer.Draw(lines[i], new Vector2(bounds.X + 6f, y), size, color);
        Raylib.EndScissorMode();
    }

    // Labels float over the scene, so they are ringed in dark to read on sky and foam alike.
    private static void DrawLabel(Label label, Rect bounds, float size)
    {
        if (label.Text.Length == 0) return;
        var x = bounds.X;
        if (label.Alignment != TextAlignment.Left)
        {
            // With 200 pixels of box and 140 of text the slack is 60: centred text moves 30,
            // right-aligned text 60. Text wider than the box gives a negative slack and overhangs.
            var slack = bounds.Width - RichTextDrawer.Measure(label.Text, size);
            x += label.Alignment == TextAlignment.Center ? slack / 2f : slack;
        }
        RichTextDrawer.Draw(label.Text, new Vector2(x, bounds.Y), size, label.Color, outline: true);
    }

    private static void DrawButton(Button button, Rect bounds, float size, UiInputSystem? input)
    {
        var lit = input is not null && ReferenceEquals(input.Selected, button);
        // Disabled is tested before focus, so a button that turns disabled while still selected is
        // greyed without waiting for the world frame that moves the selection.
        var fill = !button.Interactable ? new Raylib_cs.Color(90, 90, 90, 200)
            : lit ? new Raylib_cs.Color(40, 150, 200, 235) : new Raylib_cs.Color(20, 90, 140, 220);
        var rect = ToRaylib(bounds);
        Raylib.DrawRectangleRounded(rect, 0.3f, 8, fill);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, lit ? 3f : 1.5f, Edge);
        var width = RichTextDrawer.Measure(button.Text, size);
        RichTextDrawer.Draw(button.Text, new Vector2(bounds.X + (bounds.Width - width) / 2f, bounds.Y + (bounds.Height - size) / 2f), size, button.Color);
    }

    private static void DrawField(TextField field, Rect bounds, float size, float time)
    {
        Raylib.DrawRectangleRec(ToRaylib(bounds), Panel);
        Raylib.DrawRectangleLinesEx(ToRaylib(bounds), field.Focused ? 2.5f : 1f, Edge);
        var empty = field.Text.Length == 0;
        var text = empty ? field.Placeholder : field.Text;
        var color = empty ? field.Color with { A = field.Color.A * 0.5f } : field.Color;
        var origin = new Vector2(bounds.X + 8f, bounds.Y + (bounds.Height - size) / 2f);
        // Typed text is shown as typed, never read as tags.
        Raylib.DrawTextEx(UiFont.Current, text, origin, size, UiFont.Spacing(size), ShaderProgram.ToRaylib(color));
        // The caret shows in even half seconds of world time: on from 0 to 0.5, off from 0.5 to 1.
        if (field.Focused && (int)(time * 2f) % 2 == 0)
        {
            // With no text the caret stays at the start, since the words on show are the
            // placeholder.
            var x = origin.X + (empty ? 0f : Raylib.MeasureTextEx(UiFont.Current, field.Text, size, UiFont.Spacing(size)).X) + 2f;
            Raylib.DrawRectangle((int)x, (int)origin.Y, Math.Max(2, (int)(size / 10f)), (int)size, ShaderProgram.ToRaylib(field.Color));
        }
    }

    internal static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
