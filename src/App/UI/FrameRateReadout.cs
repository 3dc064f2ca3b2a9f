using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Splashmoor.App.Rendering;
using EngineColor = Splashmoor.Engine.Mathematics.Color;

namespace Splashmoor.App.UI;

/// <summary>The F3 readout: frames a second, the frame's time, the world's share of it and what the scene sent to the card.</summary>
internal static class FrameRateReadout
{
    public static string Text(RenderStats stats, double worldMilliseconds) => string.Create(CultureInfo.InvariantCulture,
        $"{Raylib.GetFPS()} fps   {Raylib.GetFrameTime() * 1000f:0.0} ms a frame   world {worldMilliseconds:0.00} ms   {stats.MeshDraws} meshes   {stats.Triangles / 1000f:0.0}k triangles   {stats.SprayQuads} drops");

    public static void Draw(RenderStats stats, double worldMilliseconds, UiCanvas canvas)
    {
        var size = UiFont.Size(15f * canvas.Scale);
        var at = canvas.ToScreen(new(340f, 678f, 600f, 20f)).Position;
        RichTextDrawer.Draw(Text(stats, worldMilliseconds), new Vector2(at.X, at.Y), size, new EngineColor(0.8f, 1f, 0.8f), outline: true);
    }
}
