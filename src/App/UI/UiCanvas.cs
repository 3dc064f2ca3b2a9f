using System.Numerics;
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.App.UI;

/// <summary>Maps the 1280×720 reference canvas of UI bounds onto the window, keeping its shape and centring it.</summary>
internal readonly record struct UiCanvas(float Scale, Vector2 Offset)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public static UiCanvas For(int width, int height)
    {
        var scale = Math.Min(width / ReferenceWidth, height / ReferenceHeight);
        return new UiCanvas(scale, new Vector2((width - ReferenceWidth * scale) / 2f, (height - ReferenceHeight * scale) / 2f));
    }

    public Rect ToScreen(Rect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;
}
