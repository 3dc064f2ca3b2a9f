using Splashmoor.Engine.Core;

namespace Splashmoor.Fsm.Tests.Support;

/// <summary>Fails as it wakes, as a component with a broken set-up would.</summary>
[ContentType]
public sealed class Exploder : Component
{
    protected override void Awake() => throw new InvalidOperationException("broken set-up");
}
