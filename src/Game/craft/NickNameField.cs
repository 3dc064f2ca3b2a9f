using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;

namespace Splashmoor.Game.Craft;

/// <summary>Keeps the player's nick name in the stored preferences: the text field shows it and every edit is kept.</summary>
[ContentType]
public sealed class NickNameField : Component
{
    public const string PreferenceKey = "nickname";

    private TextField? _field;

    protected override void Start()
    {
        _field = GetComponent<TextField>();
        if (_field is null) return;
        _field.Text = World.Preferences.GetString(PreferenceKey);
        _field.Changed += OnChanged;
    }

    protected override void OnDestroy()
    {
        if (_field is not null) _field.Changed -= OnChanged;
    }

    private void OnChanged(TextField field) => World.Preferences.SetString(PreferenceKey, field.Text.Trim());
}
