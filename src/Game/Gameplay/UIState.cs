using Splashmoor.Engine.Core;
using Splashmoor.Engine.UI;

namespace Splashmoor.Game.Gameplay;

/// <summary>Has no behaviour; scenes hold it for its log view.</summary>
[ContentType]
internal sealed class UIState : Component
{
    public LogView? logScroller;
}
