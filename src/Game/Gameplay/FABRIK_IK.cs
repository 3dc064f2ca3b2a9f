using Splashmoor.Engine.Core;

namespace Splashmoor.Game.Gameplay;

/// <summary>Has no behaviour; scenes hold it for its handle.</summary>
[ContentType]
internal sealed class FABRIK_IK : Component
{
    public Transform? Handle;
}
