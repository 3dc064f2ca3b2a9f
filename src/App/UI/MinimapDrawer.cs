/*
 * Draws a top-down map of the race course, fitted into a screen box. Draw collects the course
 * points, derives one scale and centre from their extent, and maps every position through ToMap.
 * Later shapes cover earlier ones, so the order is background, line, gates, riders.
 */
using System.Numerics;
using Raylib_cs;
using Splashmoor.App.Rendering;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Game.Craft;
using Splashmoor.Game.Race;
using EngineColor = Splashmoor.Engine.Mathematics.Color;

namespace Splashmoor.App.UI;

/// <summary>The course seen from above in a box: its line, the gates (the player's next one lit) and every rider in their colour.</summary>
internal static class MinimapDrawer
{
    private const float Margin = 14f;

    public static void Draw(World world, Rect bounds, EngineColor background)
    {
        // Without a course nothing is drawn, not even the background.
        if (RaceCourse.Of(world) is not { } course) return;
        Raylib.DrawRectangleRounded(UiRenderer.ToRaylib(bounds), 0.12f, 8, ShaderProgram.ToRaylib(background));
        var count = course.Gates.Count;
        // One more than the gate count, because GatePoint is also asked for index count; that last
        // point is drawn white.
        var points = new Vector3[count + 1];
        for (var i = 0; i <= count; i++) points[i] = course.GatePoint(i);
        // The margin also keeps the extent at least 28 units on each axis, so the scale never
        // divides by zero, even for a single point or a straight course.
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Z)) - new Vector2(Margin);
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Z)) + new Vector2(Margin);
        var inner = bounds.Width * 0.08f;
        // The smaller ratio fits both axes without distortion. A 200 by 200 box has 16 of padding
        // per side, leaving 168; an extent of 336 by 168 gives min(0.5, 1) = 0.5.
        var scale = MathF.Min((bounds.Width - 2f * inner) / (max.X - min.X), (bounds.Height - 2f * inner) / (max.Y - min.Y));
        var centre = new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f);
        var middle = (min + max) / 2f;
        // World X runs right and world Z runs down the screen.
        Vector2 ToMap(Vector3 p) => centre + (new Vector2(p.X, p.Z) - middle) * scale;

        var line = new Raylib_cs.Color(255, 255, 255, 110);
        // The modulo closes the loop: with four gates the segments are 0-1, 1-2, 2-3, 3-4 and 4-0.
        for (var i = 0; i <= count; i++)
            Raylib.DrawLineEx(ToMap(points[i]), ToMap(points[(i + 1) % (count + 1)]), MathF.Max(1.5f, bounds.Width / 90f), line);

        var player = world.FindWithTag("Player")?.GetComponent<RaceProgress>();
        // -1 matches no index, so no gate is lit without a player or after the finish.
        var next = player is null || player.Finished ? -1 : player.NextGate;
        var dot = MathF.Max(3f, bounds.Width / 40f);
        for (var i = 0; i <= count; i++)
        {
            var lit = i == next;
            var color = i == count ? new Raylib_cs.Color(255, 255, 255, 255) : new Raylib_cs.Color(255, 130, 20, 255);
            Raylib.DrawCircleV(ToMap(points[i]), lit ? dot * 1.7f : dot, lit ? new Raylib_cs.Color(60, 255, 100, 255) : color);
        }
        foreach (var rider in world.FindComponents<RaceProgress>())
        {
            var look = rider.GetComponent<RiderLook>();
            var at = ToMap(rider.Transform.Position);
            var color = ShaderProgram.ToRaylib(look?.color ?? EngineColor.White);
            if (ReferenceEquals(rider, player))
            {
                // The larger white disc goes first and remains visible as a ring around the
                // rider's colour.
                Raylib.DrawCircleV(at, dot * 1.6f, Raylib_cs.Color.White);
                Raylib.DrawCircleV(at, dot * 1.1f, color);
            }
            else
            {
                Raylib.DrawCircleV(at, dot * 1.1f, new Raylib_cs.Color(0, 0, 0, 160));
                Raylib.DrawCircleV(at, dot * 0.8f, color);
            }
        }
    }
}
