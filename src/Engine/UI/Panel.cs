namespace Splashmoor.Engine.UI;

/// <summary>A filled box in its colour, behind the elements drawn after it.</summary>
public sealed class Panel : UIElement;
