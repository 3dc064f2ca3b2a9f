using Splashmoor.Fsm.Actions;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>Writes down the event that entered its state, named as the state is, with the shared event data of that moment.</summary>
public sealed class RecordEvent : FsmStateAction
{
    public List<HeardEvent>? Heard;

    public Func<string>? Probe;

    public override void OnEnter()
    {
        var data = Fsm.Runtime.EventData;
        Heard?.Add(new HeardEvent(Fsm.World.Time.FrameCount, State.Name, data.StringData, data.IntData, Probe?.Invoke() ?? string.Empty));
        Finish();
    }
}
