using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;

namespace Splashmoor.Engine.UI;

/// <summary>The place and look of a UI component on a 1280×720 reference canvas, scaled to the window by the App.</summary>
public abstract class UIElement : Component
{
    public Rect Bounds { get; set; } = new(0f, 0f, 200f, 40f);

    public int FontSize { get; set; } = 20;

    public Color Color { get; set; } = Color.White;
}
