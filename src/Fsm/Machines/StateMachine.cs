using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Runtime;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Machines;

/// <summary>
/// A state machine on a game object: variables, events, states with ordered actions and transitions,
/// global transitions and a start state. Build it before the world first steps it; it starts with its object.
/// </summary>
[ContentType]
public sealed partial class StateMachine : Component
{
    private readonly List<FsmEvent> _events = [];
    private readonly List<FsmState> _states = [];
    private readonly List<FsmTransition> _globalTransitions = [];

    public StateMachine()
    {
        Variables = new FsmVariables();
        Log = new FsmLog(this);
    }

    /// <summary>The machine's own name; <see cref="Component.Name"/> stays the object's.</summary>
    public string FsmName { get; set; } = "FSM";

    public FsmVariables Variables { get; }

    public FsmLog Log { get; }

    public IReadOnlyList<FsmEvent> Events => _events;

    public IReadOnlyList<FsmState> States => _states;

    public IReadOnlyList<FsmTransition> GlobalTransitions => _globalTransitions;

    /// <summary>The state entered on start; the first state when not set.</summary>
    public string? StartState { get; set; }

    public FsmState? ActiveState { get; private set; }

    public string ActiveStateName => ActiveState?.Name ?? string.Empty;

    /// <summary>The runtime of the machine's world.</summary>
    public FsmRuntime Runtime => FsmRuntime.Of(World);

    /// <summary>The event with that name, added as a local event when the machine does not know it yet; a global flag is kept once set.</summary>
    public FsmEvent AddEvent(string name, bool isGlobal = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        var existing = FindEvent(name);
        if (existing is not null)
        {
            existing.IsGlobal |= isGlobal;
            return existing;
        }
        var added = new FsmEvent(name, isGlobal);
        _events.Add(added);
        return added;
    }

    public FsmEvent? FindEvent(string? name) => name is null ? null : _events.Find(e => e.Name == name);

    public FsmState AddState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
            throw new ArgumentException($"A state named \"{name}\" already exists.", nameof(name));
        var state = new FsmState(this, name);
        _states.Add(state);
        return state;
    }

    public FsmState? FindState(string? name) => name is null ? null : _states.Find(s => s.Name == name);

    /// <summary>A transition taken from any state.</summary>
    public FsmTransition AddGlobalTransition(string eventName, string toState)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentException.ThrowIfNullOrEmpty(toState);
        var transition = new FsmTransition(eventName, toState);
        _globalTransitions.Add(transition);
        AddEvent(eventName);
        return transition;
    }

    /// <summary>The object that the setting designates: the machine's own, or the one its variable holds (none when it holds none).</summary>
    public GameObject? GetOwnerDefaultTarget(FsmOwnerDefault? ownerDefault) =>
        ownerDefault is null || ownerDefault.ownerOption == OwnerDefaultOption.UseOwner
            ? GameObject
            : ownerDefault.gameObject?.Value;

    public StateMachineDescription Describe() => new(
        FsmName,
        GameObject.Name,
        _states.ConvertAll(s => new StateDescription(
            s.Name,
            s.Actions.Select(a => a.DisplayName).ToList(),
            s.Transitions.Select(Describe).ToList())),
        _events.ConvertAll(e => new EventDescription(e.Name, e.IsGlobal)),
        _globalTransitions.ConvertAll(Describe),
        StartState ?? _states.FirstOrDefault()?.Name,
        ActiveState?.Name,
        IsRunning,
        Host?.FsmName,
        _subMachines.ConvertAll(m => m.Describe()));

    private static TransitionDescription Describe(FsmTransition t) => new(t.EventName, t.ToStateName);

    public override string ToString() => $"{GameObject.Name} : {FsmName}";
}
