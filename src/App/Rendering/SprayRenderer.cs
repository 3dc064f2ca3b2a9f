using System.Numerics;
using Raylib_cs;
using Splashmoor.Engine.Core;
using Splashmoor.Game.Craft;

namespace Splashmoor.App.Rendering;

/// <summary>
/// Draws every craft's spray as small quads facing the eye and its wake as flat patches on the water, all in the
/// window library's one batch, so a screenful of drops costs a single draw.
/// </summary>
internal static class SprayRenderer
{
    /// <summary>Draws inside the 3D mode of <paramref name="view"/>; returns the quads drawn.</summary>
    public static int Draw(World world, Camera3D view)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        var quads = 0;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var spray in world.FindComponents<Spray>())
        {
            foreach (var drop in spray.Drops)
            {
                var fade = 1f - drop.Fade;
                var half = drop.Size * 0.5f;
                if (drop.Foam)
                {
                    Rlgl.Color4ub(240, 248, 255, (byte)(120 * fade * fade));
                    var p = drop.Position with { Y = drop.Position.Y + 0.12f };
                    // Turned half a right angle, so the patches read as flecks rather than tiles.
                    Quad(p, new Vector3(half, 0f, half * 0.4f), new Vector3(-half * 0.4f, 0f, half));
                }
                else
                {
                    Rlgl.Color4ub(235, 245, 255, (byte)(220 * fade));
                    Quad(drop.Position, right * half, up * half);
                }
                quads++;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return quads;
    }

    private static void Quad(Vector3 centre, Vector3 across, Vector3 along)
    {
        Vertex(centre - across - along);
        Vertex(centre + across - along);
        Vertex(centre + across + along);
        Vertex(centre - across + along);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
