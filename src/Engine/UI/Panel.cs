using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.UI;

/// <summary>A filled box in its colour, behind the elements drawn after it.</summary>
[ContentType]
public sealed class Panel : UIElement;
