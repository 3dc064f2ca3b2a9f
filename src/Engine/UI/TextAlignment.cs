using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.UI;

/// <summary>Where a label's line sits across its bounds.</summary>
[ContentType]
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
