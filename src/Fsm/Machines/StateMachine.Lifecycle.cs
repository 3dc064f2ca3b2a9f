using Splashmoor.Engine.Timing;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;

namespace Splashmoor.Fsm.Machines;

public sealed partial class StateMachine
{
    private bool _initialized;
    private GameTime? _time;

    private GameTime Time => _time ??= World.Time;

    /// <summary>True from the start until the machine is stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Stops the machine where it is; it takes no events and runs no actions afterwards.</summary>
    public void Stop() => IsRunning = false;

    protected override void OnEnable() => Runtime.Register(this);

    protected override void OnDisable() => Runtime.Unregister(this);

    // Leaving the state lets its actions let go of what they hold, such as a button's click handler.
    protected override void OnDestroy()
    {
        if (IsRunning)
            ExitActiveState();
        IsRunning = false;
        Host?._subMachines.Remove(this);
    }

    protected override void Start()
    {
        if (Host is null)
            Begin();
    }

    protected override void Update()
    {
        if (Host is null)
            Step();
    }

    protected override void FixedUpdate()
    {
        if (Host is null)
            StepFixed();
    }

    /// <summary>Enters the start state, then takes the events held until now.</summary>
    internal void Begin()
    {
        _begun = true;
        Initialize();
        var start = FindState(StartState) ?? (StartState is null ? _states.FirstOrDefault() : null);
        if (start is null)
        {
            _held = null;
            if (_states.Count > 0)
                World.Log.Error($"State machine '{FsmName}' on '{GameObject.Name}' has no start state named '{StartState}'.", this);
            return;
        }
        IsRunning = true;
        _pending = new FsmTransition(string.Empty, start.Name) { ToState = start };
        RunChain();
        TakeHeldEvents();
    }

    /// <summary>One frame of the active state's actions.</summary>
    internal void Step()
    {
        // Actions repeat on the frames after the one that entered their state, never twice in that frame.
        if (!IsRunning || ActiveState is not { } state || Time.FrameCount == _enteredFrame) return;
        var actions = state.ActionArray;
        for (var i = 0; i < actions.Length && _pending is null; i++)
        {
            var action = actions[i];
            if (action.Entered && !action.Finished)
                Run(action, ActionHook.Update);
        }
        if (_pending is null)
            CheckFinished();
        RunChain();
    }

    /// <summary>One fixed step of the active state's actions.</summary>
    internal void StepFixed()
    {
        if (!IsRunning || ActiveState is not { } state) return;
        var actions = state.ActionArray;
        for (var i = 0; i < actions.Length && _pending is null; i++)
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
    internal List<DefinitionProblem> ResolveDefinition()
    {
        var problems = new List<DefinitionProblem>();
        foreach (var state in _states)
            foreach (var t in state.Transitions)
                Resolve(t, state.Name, problems);
        foreach (var t in _globalTransitions)
            Resolve(t, null, problems);
        if (StartState is not null && FindState(StartState) is null)
            problems.Add(new(null, null, $"no start state named '{StartState}'"));
        foreach (var state in _states)
            state.FinishedTransition = state.FindTransition(FsmEvent.FinishedName) ?? FindGlobalTransition(FsmEvent.FinishedName);
        foreach (var state in _states)
            foreach (var action in state.Actions)
                foreach (var problem in ActionFieldBinder.Bind(this, action))
                    problems.Add(new(state.Name, action.DisplayName, problem));
        return problems;
    }

    private void Resolve(FsmTransition t, string? state, List<DefinitionProblem> problems)
    {
        t.ToState = FindState(t.ToStateName);
        if (t.ToState is null)
            problems.Add(new(state, null, $"{(state is null ? "global " : "")}transition on '{t.EventName}' goes to an unknown state '{t.ToStateName}'"));
    }
}
