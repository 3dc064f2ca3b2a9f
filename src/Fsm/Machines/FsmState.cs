using Splashmoor.Fsm.Actions;

namespace Splashmoor.Fsm.Machines;

/// <summary>A state: its actions, run in order, and its transitions.</summary>
public sealed class FsmState
{
    private readonly List<FsmStateAction> _actions = [];
    private readonly List<FsmTransition> _transitions = [];
    private FsmStateAction[]? _actionArray;
    private FsmTransition[]? _transitionArray;

    internal FsmState(StateMachine fsm, string name)
    {
        Fsm = fsm;
        Name = name;
    }

    public StateMachine Fsm { get; }

    public string Name { get; }

    public IReadOnlyList<FsmStateAction> Actions => _actions;

    // The machine walks plain arrays, which spares an indirection and an interface call per step on every transition.
    internal FsmStateAction[] ActionArray => _actionArray ??= [.. _actions];

    /// <summary>The transition on "FINISHED", here or global, once the machine has resolved its definition.</summary>
    internal FsmTransition? FinishedTransition { get; set; }

    public IReadOnlyList<FsmTransition> Transitions => _transitions;

    /// <summary>The physics callbacks that some action of this state asked for at preprocessing.</summary>
    internal PhysicsCallbacks RequestedCallbacks { get; set; }

    /// <summary>Adds an action as it is, its fields already set.</summary>
    public T AddAction<T>(T action) where T : FsmStateAction
    {
        ArgumentNullException.ThrowIfNull(action);
        action.Attach(this);
        _actions.Add(action);
        _actionArray = null;
        return action;
    }

    /// <summary>Adds a new action with its reset defaults, then lets <paramref name="configure"/> set its fields.</summary>
    public T AddAction<T>(Action<T>? configure = null) where T : FsmStateAction, new()
    {
        var action = new T();
        action.Reset();
        configure?.Invoke(action);
        return AddAction(action);
    }

    public FsmTransition AddTransition(string eventName, string toState)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentException.ThrowIfNullOrEmpty(toState);
        var transition = new FsmTransition(eventName, toState);
        _transitions.Add(transition);
        _transitionArray = null;
        Fsm.AddEvent(eventName);
        return transition;
    }

    internal FsmTransition? FindTransition(string eventName)
    {
        var transitions = _transitionArray ??= [.. _transitions];
        for (var i = 0; i < transitions.Length; i++)
            if (string.Equals(transitions[i].EventName, eventName, StringComparison.Ordinal))
                return transitions[i];
        return null;
    }

    public override string ToString() => Name;
}
