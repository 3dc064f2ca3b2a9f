using Splashmoor.Fsm.Events;

namespace Splashmoor.Fsm.Machines;

public sealed partial class StateMachine
{
    // An object made while the frame runs (a network copy, a scene just loaded) starts only at the frame's start
    // pass, but what arrives in the same dispatch is meant for it: its events wait here instead of being lost.
    private bool _begun;
    private Queue<(string Name, FsmEventData Data)>? _held;

    private void HoldUntilStart(string? eventName)
    {
        // Only a machine that is going to start holds anything; a disabled or inactive one takes no events.
        if (string.IsNullOrEmpty(eventName) || !IsActiveAndEnabled)
            return;
        var data = new FsmEventData();
        data.CopyFrom(Runtime.EventData);
        (_held ??= new()).Enqueue((eventName, data));
    }

    /// <summary>The held events in the order they came, each with the event data it was sent with.</summary>
    private void TakeHeldEvents()
    {
        if (_held is not { } held)
            return;
        _held = null;
        var eventData = Runtime.EventData;
        while (held.TryDequeue(out var next))
        {
            eventData.CopyFrom(next.Data);
            SendEvent(next.Name);
        }
    }
}
