using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Gameplay;

/// <summary>Has no behaviour; scenes hold it as authored.</summary>
[ContentType]
internal sealed class NewBehaviourScript : Component
{
}
