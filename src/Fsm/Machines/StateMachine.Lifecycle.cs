using Splashmoor.Fsm.Actions;

namespace Splashmoor.Fsm.Machines;

public sealed partial class StateMachine
{
    private bool _initialized;

    /// <summary>True from the start until the machine is stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Stops the machine where it is; it takes no events and runs no actions afterwards.</summary>
    public void Stop() => IsRunning = false;

    protected override void OnEnable() => Runtime.Register(this);

    protected override void OnDisable() => Runtime.Unregister(this);

    protected override void Start()
    {
        Initialize();
        var start = FindState(StartState) ?? (StartState is null ? _states.FirstOrDefault() : null);
        if (start is null)
        {
            if (_states.Count > 0)
                World.Log.Error($"State machine '{FsmName}' on '{GameObject.Name}' has no start state named '{StartState}'.", this);
            return;
        }
        IsRunning = true;
        _pending = new FsmTransition(string.Empty, start.Name) { ToState = start };
        RunChain();
    }

    protected override void Update()
    {
        if (!IsRunning || ActiveState is not { } state) return;
        var actions = state.Actions;
        for (var i = 0; i < actions.Count && _pending is null; i++)
        {
            var action = actions[i];
            if (action.Entered && !action.Finished)
                Run(action, ActionHook.Update);
        }
        if (_pending is null)
            CheckFinished();
        RunChain();
    }

    protected override void FixedUpdate()
    {
        if (!IsRunning || ActiveState is not { } state) return;
        var actions = state.Actions;
        for (var i = 0; i < actions.Count && _pending is null; i++)
        {
            var action = actions[i];
            if (action.Entered && !action.Finished)
                Run(action, ActionHook.FixedUpdate);
        }
        RunChain();
    }

    /// <summary>Resolves transitions, binds action fields to the machine's variables and events, and preprocesses the actions; once.</summary>
    internal void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        foreach (var message in ResolveDefinition())
            World.Log.Error($"State machine '{FsmName}' on '{GameObject.Name}': {message}", this);
        foreach (var state in _states)
        {
            foreach (var action in state.Actions)
            {
                Run(action, ActionHook.Preprocess);
                state.RequestedCallbacks |= action.RequestedCallbacks;
            }
        }
    }

    /// <summary>Links transitions to their states and binds every action's fields; returns what does not resolve.</summary>
    internal List<string> ResolveDefinition()
    {
        var problems = new List<string>();
        foreach (var state in _states)
            foreach (var t in state.Transitions)
                Resolve(t, "state '" + state.Name + "'", problems);
        foreach (var t in _globalTransitions)
            Resolve(t, "global transition", problems);
        if (StartState is not null && FindState(StartState) is null)
            problems.Add($"no start state named '{StartState}'");
        foreach (var state in _states)
            foreach (var action in state.Actions)
                foreach (var problem in ActionFieldBinder.Bind(this, action))
                    problems.Add($"state '{state.Name}', action {action.DisplayName}: {problem}");
        return problems;
    }

    private void Resolve(FsmTransition t, string where, List<string> problems)
    {
        t.ToState = FindState(t.ToStateName);
        if (t.ToState is null)
            problems.Add($"{where}: transition on '{t.EventName}' goes to an unknown state '{t.ToStateName}'");
    }
}
