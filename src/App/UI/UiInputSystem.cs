using System.Numerics;
using Splashmoor.App.Input;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;
using EngineKey = Splashmoor.Engine.Input.Key;

namespace Splashmoor.App.UI;

/// <summary>
/// Routes the pointer and the keyboard to the world's UI components at the start of a frame, so that a click
/// raises its button's event inside the frame as the state machines expect: clicks press buttons and focus
/// text fields, typing edits the focused field, the arrows move the focus between buttons and Submit presses the
/// focused one. The first button has the focus when a screen shows; the pointer takes it only by moving onto a
/// button, so a resting pointer never overrides a choice made with the keys.
/// </summary>
internal sealed class UiInputSystem : WorldSystem
{
    private Vector2? _pendingPress;
    private float _pendingWheel;
    private bool _pointerMoved;
    private bool _pointerKnown;

    /// <summary>The pointer on the reference canvas.</summary>
    public Vector2 Pointer { get; private set; } = new(-1f, -1f);

    /// <summary>The focused button, which Submit presses.</summary>
    public Button? Selected { get; private set; }

    /// <summary>Called by the window each display frame; presses wait for the next world frame, so none is lost.</summary>
    public void FeedPointer(Vector2 canvasPosition, bool pressed, float wheel)
    {
        // The first reading is where the pointer rests, not a move.
        if (_pointerKnown && Vector2.DistanceSquared(canvasPosition, Pointer) > 0.25f) _pointerMoved = true;
        _pointerKnown = true;
        Pointer = canvasPosition;
        if (pressed) _pendingPress = canvasPosition;
        _pendingWheel += wheel;
    }

    protected override void OnFrameBegin()
    {
        var elements = World.FindComponents<UIElement>().Where(e => e.Enabled).ToList();
        if (_pendingPress is { } press)
        {
            _pendingPress = null;
            Press(elements, press);
        }
        if (_pendingWheel != 0f)
        {
            foreach (var view in elements.OfType<LogView>().Where(v => v.Bounds.Contains(Pointer)))
                view.Scroll((int)MathF.Round(_pendingWheel * 3f));
            _pendingWheel = 0f;
        }

        var input = World.Input;
        if (elements.OfType<TextField>().FirstOrDefault(f => f.Focused) is { } field)
        {
            field.Type(input.TypedText, input.GetKeyDown(EngineKey.Backspace), input.GetKeyDown(EngineKey.Enter));
            if (input.GetKeyDown(EngineKey.Escape) || input.GetKeyDown(EngineKey.Tab)) field.Focused = false;
            return;
        }

        var buttons = elements.OfType<Button>().Where(b => b.Interactable).ToList();
        var moved = _pointerMoved;
        _pointerMoved = false;
        if (buttons.Count == 0)
        {
            Selected = null;
            return;
        }
        if (!Selected.IsAlive() || !buttons.Contains(Selected)) Selected = buttons[0];
        if (moved && buttons.LastOrDefault(b => b.Bounds.Contains(Pointer)) is { } hovered) Selected = hovered;
        if (input.GetKeyDown(EngineKey.Down) || input.GetKeyDown(EngineKey.Right) || input.GetKeyDown(EngineKey.Tab)) Move(buttons, 1);
        if (input.GetKeyDown(EngineKey.Up) || input.GetKeyDown(EngineKey.Left)) Move(buttons, -1);
        if (input.GetButtonDown(InputNames.Submit)) Selected.Click();
    }

    private void Move(List<Button> buttons, int by)
    {
        var index = buttons.IndexOf(Selected!);
        Selected = buttons[((index + by) % buttons.Count + buttons.Count) % buttons.Count];
    }

    private static void Press(List<UIElement> elements, Vector2 point)
    {
        // The last drawn is on top.
        var hit = elements.LastOrDefault(e => e is Button or TextField && e.Bounds.Contains(point));
        foreach (var field in elements.OfType<TextField>())
            field.Focused = ReferenceEquals(field, hit);
        if (hit is Button button) button.Click();
    }
}
