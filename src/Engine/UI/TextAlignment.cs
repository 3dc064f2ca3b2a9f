namespace Splashmoor.Engine.UI;

/// <summary>Where a label's line sits across its bounds.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
