using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;

namespace Splashmoor.Game.Flow;

/// <summary>Keeps this window's rider's nick name in the stored preferences: the text field shows it and every edit is kept.</summary>
[ContentType]
internal sealed class NickNameField : Component
{
    private TextField? _field;

    protected override void Start()
    {
        _field = GetComponent<TextField>();
        if (_field is null) return;
        var profile = RiderProfile.Of(World);
        _field.Placeholder = profile.DefaultNickName;
        _field.Text = World.Preferences.GetString(profile.NickNamePreferenceKey);
        _field.Changed += OnChanged;
    }

    protected override void OnDestroy()
    {
        if (_field is not null) _field.Changed -= OnChanged;
    }

    private void OnChanged(TextField field) => World.Preferences.SetString(RiderProfile.Of(World).NickNamePreferenceKey, field.Text.Trim());
}
