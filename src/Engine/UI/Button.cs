using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.UI;

/// <summary>A button that raises <see cref="Clicked"/> when pressed.</summary>
[ContentType]
public sealed class Button : UIElement
{
    public string Text { get; set; } = string.Empty;

    public bool Interactable { get; set; } = true;

    public event Action<Button>? Clicked;

    /// <summary>Presses the button, as the window does on a click; a disabled or non-interactable button ignores it.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            Clicked?.Invoke(this);
    }
}
