using Splashmoor.Fsm.Events;

namespace Splashmoor.Game.Bridge;

/// <summary>An event-target setting kept as data, for content that names where event data goes.</summary>
internal sealed class EventDataSenderProxy
{
    public FsmEventTarget EventTarget = new();
}
