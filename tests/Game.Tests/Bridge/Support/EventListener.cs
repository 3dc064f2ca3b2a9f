using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Game.Tests.Bridge.Support;

/// <summary>A state machine with a global transition for each given event into a state that records it.</summary>
public sealed class EventListener
{
    private EventListener(GameObject host, IEnumerable<string> eventNames)
    {
        Machine = host.AddComponent<StateMachine>();
        Machine.FsmName = "listener";
        Machine.AddState("idle");
        foreach (var name in eventNames)
        {
            Machine.AddState(name).AddAction<RecordEvent>(a => { a.Heard = Heard; a.Probe = () => Probe(); });
            Machine.AddGlobalTransition(name, name);
        }
    }

    public StateMachine Machine { get; }

    public List<HeardEvent> Heard { get; } = [];

    /// <summary>Read at each recorded event; the test sets what it wants to see at that moment.</summary>
    public Func<string> Probe { get; set; } = () => string.Empty;

    public IEnumerable<HeardEvent> Named(string name) => Heard.Where(h => h.Name == name);

    public static EventListener On(GameObject host, IEnumerable<string> eventNames) => new(host, eventNames);
}
