/*
 * Projects a point above riders' craft into the window and draws a tab and the name there. Nothing
 * is kept between frames, so the camera passed in must be the one the scene was just drawn with,
 * or the tags drift off their craft.
 */
using System.Numerics;
using Raylib_cs;
using Splashmoor.App.Rendering;
using Splashmoor.Engine.Core;
using Splashmoor.Game.Craft;

namespace Splashmoor.App.UI;

/// <summary>Names other riders above their craft, smaller with distance, on a dark tab in the rider's colour.</summary>
internal static class NameTagDrawer
{
    private const float Height = 2.1f;
    private const float MaxDistance = 90f;

    public static void Draw(World world, Camera3D view, UiCanvas canvas)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        foreach (var look in world.FindComponents<RiderLook>())
        {
            if (look.riderName.Length == 0 || look.GameObject.Tag == "Player") continue;
            var point = look.Transform.Position + Vector3.UnitY * Height;
            // Depth along the view direction, not straight-line distance: it is negative behind
            // the camera, so the check below also drops points that would project to a false place
            // on screen.
            var distance = Vector3.Dot(point - view.Position, forward);
            if (distance < 1f || distance > MaxDistance) continue;
            var screen = Raylib.GetWorldToScreen(point, view);
            // 408 / distance before clamping: 26 up to about 15.7 units away, 20.4 at 20 units,
            // and 12 from 34 units on.
            var size = UiFont.Size(Math.Clamp(34f * 12f / distance, 12f, 26f) * canvas.Scale);
            var width = Raylib.MeasureTextEx(UiFont.Current, look.riderName, size, UiFont.Spacing(size)).X;
            var pad = size * 0.35f;
            var tab = new Rectangle(screen.X - width / 2f - pad, screen.Y - size - pad, width + 2f * pad, size + pad);
            Raylib.DrawRectangleRounded(tab, 0.4f, 6, new Raylib_cs.Color(0, 12, 24, 150));
            Raylib.DrawRectangleRec(new Rectangle(tab.X, tab.Y + tab.Height - 3f, tab.Width, 3f), ShaderProgram.ToRaylib(look.color));
            // Names are typed by players: drawn as typed, never read as tags.
            Raylib.DrawTextEx(UiFont.Current, look.riderName, new Vector2(screen.X - width / 2f, tab.Y + pad * 0.4f), size, UiFont.Spacing(size), Raylib_cs.Color.White);
        }
    }
}
