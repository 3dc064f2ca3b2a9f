/*
 * Holds text whose setter turns null into an empty string, cuts it to MaxLength and raises Changed
 * only when the result differs; Type goes through the same setter.
 */
using Splashmoor.Engine.Core;

namespace Splashmoor.Engine.UI;

/// <summary>A single-line text entry.</summary>
[ContentType]
public sealed class TextField : UIElement
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set
        {
            var next = value ?? string.Empty;
            if (next.Length > MaxLength) next = next[..MaxLength];
            if (next == _text) return;
            _text = next;
            Changed?.Invoke(this);
        }
    }

    public string Placeholder { get; set; } = string.Empty;

    public int MaxLength { get; set; } = 32;

    public bool Focused { get; set; }

    public event Action<TextField>? Changed;

    public event Action<TextField>? Submitted;

    /// <summary>Applies typed text and editing keys, as the window forwards them.</summary>
    public void Type(string typed, bool backspace, bool enter)
    {
        // Editing a local copy raises Changed at most once per call: "ab" with backspace and typed
        // "c" becomes "ac" in one change, before Submitted.
        var text = _text;
        if (backspace && text.Length > 0) text = text[..^1];
        text += typed;
        Text = text;
        if (enter) Submitted?.Invoke(this);
    }
}
