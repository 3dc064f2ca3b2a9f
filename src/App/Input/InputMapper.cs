using Raylib_cs;
using Splashmoor.Engine.Input;
using EngineKey = Splashmoor.Engine.Input.Key;

namespace Splashmoor.App.Input;

/// <summary>
/// Reads the keyboard and the first gamepad and feeds the world's input state before each frame. Key presses come from
/// the window library's queue of key events as well as from the key states, since a key pressed and let go between two
/// polls shows in the queue only.
/// </summary>
internal static class InputMapper
{
    private const float StickDeadZone = 0.15f;

    private static readonly (EngineKey Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    // On a pad, menus answer to the buttons that stand for these keys.
    private static readonly (EngineKey Key, GamepadButton Button)[] PadKeys =
    [
        (EngineKey.Up, GamepadButton.LeftFaceUp), (EngineKey.Down, GamepadButton.LeftFaceDown),
        (EngineKey.Left, GamepadButton.LeftFaceLeft), (EngineKey.Right, GamepadButton.LeftFaceRight),
        (EngineKey.Enter, GamepadButton.RightFaceDown), (EngineKey.Escape, GamepadButton.MiddleRight),
    ];

    private static readonly HashSet<KeyboardKey> s_pressed = [];

    /// <summary>Feeds the input; returns the keys pressed since the last poll, however briefly.</summary>
    public static IReadOnlySet<KeyboardKey> Feed(InputState input)
    {
        s_pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            s_pressed.Add((KeyboardKey)k);
        var pad = Raylib.IsGamepadAvailable(0) ? 0 : -1;
        foreach (var (key, raylib) in Keys)
        {
            // Down first, then the state: a tap reads as one frame down.
            if (s_pressed.Contains(raylib)) input.SetKey(key, true);
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        }
        if (pad >= 0)
        {
            foreach (var (key, button) in PadKeys)
                if (Raylib.IsGamepadButtonDown(pad, button)) input.SetKey(key, true);
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.AddTypedText(char.ConvertFromUtf32(c));

        input.SetAxis(InputNames.Throttle, Combine(KeyAxis(KeyboardKey.W, KeyboardKey.Up, KeyboardKey.S, KeyboardKey.Down), PadThrottle(pad)));
        input.SetAxis(InputNames.Steer, Combine(KeyAxis(KeyboardKey.D, KeyboardKey.Right, KeyboardKey.A, KeyboardKey.Left), PadAxis(pad, GamepadAxis.LeftX)));
        input.SetButton(InputNames.Brake, Raylib.IsKeyDown(KeyboardKey.Space) || PadButton(pad, GamepadButton.RightFaceLeft));
        if (s_pressed.Contains(KeyboardKey.Enter) || s_pressed.Contains(KeyboardKey.KpEnter)) input.SetButton(InputNames.Submit, true);
        input.SetButton(InputNames.Submit, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter) || PadButton(pad, GamepadButton.RightFaceDown));
        if (s_pressed.Contains(KeyboardKey.Escape)) input.SetButton(InputNames.Cancel, true);
        input.SetButton(InputNames.Cancel, Raylib.IsKeyDown(KeyboardKey.Escape) || PadButton(pad, GamepadButton.RightFaceRight) || PadButton(pad, GamepadButton.MiddleRight));
        return s_pressed;
    }

    /// <summary>The stronger of two sources, so that keyboard and pad both work without fighting.</summary>
    internal static float Combine(float a, float b) => Math.Abs(a) >= Math.Abs(b) ? a : b;

    /// <summary>A stick reading with the rest zone cut out and the remainder stretched back to the full range.</summary>
    internal static float ApplyDeadZone(float value)
    {
        var magnitude = Math.Abs(value);
        if (magnitude <= StickDeadZone) return 0f;
        return Math.Sign(value) * Math.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    private static float KeyAxis(KeyboardKey positive, KeyboardKey positiveAlt, KeyboardKey negative, KeyboardKey negativeAlt)
    {
        var value = 0f;
        if (Raylib.IsKeyDown(positive) || Raylib.IsKeyDown(positiveAlt)) value += 1f;
        if (Raylib.IsKeyDown(negative) || Raylib.IsKeyDown(negativeAlt)) value -= 1f;
        return value;
    }

    // Triggers rest at -1 and read 1 when pulled: right trigger drives, left trigger reverses.
    private static float PadThrottle(int pad)
    {
        if (pad < 0) return 0f;
        var ahead = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        var back = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        return Combine(ApplyDeadZone(-PadAxis(pad, GamepadAxis.LeftY)), ApplyDeadZone(ahead - back));
    }

    private static float PadAxis(int pad, GamepadAxis axis) => pad < 0 ? 0f : ApplyDeadZone(Raylib.GetGamepadAxisMovement(pad, axis));

    private static bool PadButton(int pad, GamepadButton button) => pad >= 0 && Raylib.IsGamepadButtonDown(pad, button);

    private static (EngineKey, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(EngineKey, KeyboardKey)>();
        for (var k = EngineKey.A; k <= EngineKey.Z; k++)
            table.Add((k, KeyboardKey.A + (k - EngineKey.A)));
        for (var k = EngineKey.Digit0; k <= EngineKey.Digit9; k++)
            table.Add((k, KeyboardKey.Zero + (k - EngineKey.Digit0)));
        for (var k = EngineKey.F1; k <= EngineKey.F12; k++)
            table.Add((k, KeyboardKey.F1 + (k - EngineKey.F1)));
        table.AddRange([
            (EngineKey.Space, KeyboardKey.Space), (EngineKey.Enter, KeyboardKey.Enter), (EngineKey.Escape, KeyboardKey.Escape),
            (EngineKey.Tab, KeyboardKey.Tab), (EngineKey.Backspace, KeyboardKey.Backspace), (EngineKey.Delete, KeyboardKey.Delete),
            (EngineKey.Up, KeyboardKey.Up), (EngineKey.Down, KeyboardKey.Down), (EngineKey.Left, KeyboardKey.Left), (EngineKey.Right, KeyboardKey.Right),
            (EngineKey.LeftShift, KeyboardKey.LeftShift), (EngineKey.RightShift, KeyboardKey.RightShift),
            (EngineKey.LeftControl, KeyboardKey.LeftControl), (EngineKey.RightControl, KeyboardKey.RightControl),
            (EngineKey.LeftAlt, KeyboardKey.LeftAlt), (EngineKey.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. table];
    }
}
