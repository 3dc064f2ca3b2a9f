using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.UI;

/// <summary>A line of text; rich-text colour tags are drawn as colours.</summary>
[ContentType]
public sealed class Label : UIElement
{
    public string Text { get; set; } = string.Empty;

    public TextAlignment Alignment { get; set; }
}
