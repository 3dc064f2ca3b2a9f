namespace Splashmoor.Engine.Input;

/// <summary>
/// What the player is pressing, fed by the window (or a test) and sampled once a frame,
/// so that "went down this frame" holds for exactly one frame. A key or button that went down at any time since
/// the last sample reads as down for the next frame, even if it was let go before it: a quick tap is never lost.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _fed = new bool[KeyCount];
    private readonly bool[] _tapped = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _wasDown = new bool[KeyCount];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _fedButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tappedButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (bool Down, bool WasDown)> _buttons = new(StringComparer.Ordinal);
    private string _fedText = string.Empty;

    internal InputState() { }

    /// <summary>Text typed since the previous frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public void SetKey(Key key, bool down)
    {
        if (down && !_fed[(int)key]) _tapped[(int)key] = true;
        _fed[(int)key] = down;
    }

    /// <summary>Sets a named axis, clamped to [-1, 1].</summary>
    public void SetAxis(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _axes[name] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    public void SetButton(string name, bool down)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (down && !_fedButtons.GetValueOrDefault(name)) _tappedButtons.Add(name);
        _fedButtons[name] = down;
    }

    public void AddTypedText(string text) => _fedText += text;

    public bool GetKey(Key key) => _down[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key] && !_wasDown[(int)key];

    public bool GetKeyUp(Key key) => !_down[(int)key] && _wasDown[(int)key];

    /// <summary>The axis value, 0 for an axis never set.</summary>
    public float GetAxis(string name) => _axes.GetValueOrDefault(name);

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Down;

    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down && !b.WasDown;

    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Down && b.WasDown;

    internal void Sample()
    {
        Array.Copy(_down, _wasDown, KeyCount);
        for (var i = 0; i < KeyCount; i++)
            _down[i] = _fed[i] || _tapped[i];
        Array.Clear(_tapped);
        // Every sampled button was fed first, so the fed table names them all.
        foreach (var (name, down) in _fedButtons)
            _buttons[name] = (down || _tappedButtons.Contains(name), _buttons.TryGetValue(name, out var b) && b.Down);
        _tappedButtons.Clear();
        TypedText = _fedText;
        _fedText = string.Empty;
    }
}
