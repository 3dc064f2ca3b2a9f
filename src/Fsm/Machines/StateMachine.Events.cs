/*
 * Delivers events to a state machine and carries out the transitions they cause. SendEvent finds a
 * matching transition and stores it in _pending; RunChain then exits the old state and enters the
 * new one, repeating while entry leaves another transition pending. Run wraps the action calls,
 * counting their depth so that an event sent from inside an action only waits in _pending. The
 * targeted SendEvent overload fills the runtime's shared event data before it passes the name on
 * to the chosen machines.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;

namespace Splashmoor.Fsm.Machines;

public sealed partial class StateMachine
{
    /// <summary>The most transitions one run of the machine may take before it is taken to loop.</summary>
    public const int MaxTransitionsPerRun = 1000;

    /// <summary>
    /// With a limit of 1000, the names of steps 969 to 1000 are recorded, which makes 32.
    /// </summary>
    private const int PathLength = 32;

    private readonly string[] _path = new string[PathLength];
    private int _pathCount;
    private FsmTransition? _pending;
    /// <summary>
    /// Counts the Run calls in progress; above zero, SendEvent stores a transition without starting
    /// the chain.
    /// </summary>
    private int _hookDepth;
    private bool _inChain;
    private bool _exiting;
    private bool _finishedRaised;
    /// <summary>
    /// Frame of the latest state entry, or -1 before the first one.
    /// </summary>
    private int _enteredFrame = -1;

    /// <summary>
    /// Sends an event by name to this machine. Inside one of its actions the transition waits until that action
    /// returns, and the state's remaining actions do not run. Returns whether the machine takes a transition on it.
    /// A machine that has not started yet holds the event, with the shared event data of the moment, and takes it
    /// when it starts; it returns false then.
    /// </summary>
    public bool SendEvent(string? eventName)
    {
        if (!_begun)
        {
            HoldUntilStart(eventName);
            return false;
        }
        // Events sent from OnExit are refused through _exiting, because the next state is already
        // chosen by then.
        if (!IsRunning || _exiting || IsDestroyed || !Enabled || string.IsNullOrEmpty(eventName) || ActiveState is not { } state)
            return false;
        // The state's own transition wins over a global one on the same event.
        var transition = state.FindTransition(eventName) ?? FindGlobalTransition(eventName);
        // The first accepted event wins: if OnEnter sends two events that both have transitions,
        // the second returns false and is not queued.
        if (transition?.ToState is null || _pending is not null)
            return false;
        _pending = transition;
        // Inside a hook or a running chain the transition stays in _pending, so a state is never
        // left while one of its actions is still executing.
        if (_hookDepth == 0 && !_inChain)
            RunChain();
        return true;
    }

    public bool SendEvent(FsmEvent? fsmEvent) => fsmEvent is not null && SendEvent(fsmEvent.Name);

    /// <summary>Sends an event where the setting says, with <paramref name="data"/> copied into the shared event data first when given.</summary>
    public void SendEvent(FsmEventTarget? target, string? eventName, FsmEventData? data = null)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        var runtime = Runtime;
        if (data is not null)
            runtime.EventData.CopyFrom(data);
        // Set after the copy, since CopyFrom would overwrite it with the sender named in data.
        // Without data, the other fields keep what they already held.
        runtime.EventData.SentByFsm = this;
        // Null excludes nobody. The Self case does not look at this, so a machine can still send
        // to itself with excludeSelf set.
        var exclude = target?.excludeSelf?.Value == true ? this : null;
        // A missing target counts as Self, which is why the other cases can use target without a
        // null check.
        switch (target?.target ?? FsmEventTargetKind.Self)
        {
            case FsmEventTargetKind.Self:
                SendEvent(eventName);
                break;
            case FsmEventTargetKind.GameObject:
                if (GetOwnerDefaultTarget(target!.gameObject) is { } go && go.IsAlive())
                    runtime.SendToObject(go, eventName, target.sendToChildren?.Value == true, exclude: exclude);
                break;
            case FsmEventTargetKind.GameObjectFSM:
                if (GetOwnerDefaultTarget(target!.gameObject) is { } host && host.IsAlive())
                    runtime.SendToMachine(host, target.fsmName?.Value ?? string.Empty, eventName, exclude: exclude);
                break;
            case FsmEventTargetKind.FSMComponent:
                if (target!.fsmComponent is { } machine && machine.IsAlive() && machine != exclude)
                    machine.SendEvent(eventName);
                break;
            case FsmEventTargetKind.BroadcastAll:
                runtime.Broadcast(eventName, exclude: exclude);
                break;
            case FsmEventTargetKind.HostFSM:
                if (Host is { } hostFsm && hostFsm.IsAlive() && hostFsm != exclude)
                    hostFsm.SendEvent(eventName);
                break;
            case FsmEventTargetKind.SubFSMs:
                SendToSubMachines(eventName, exclude);
                break;
        }
    }

    public void SendEvent(FsmEventTarget? target, FsmEvent? fsmEvent, FsmEventData? data = null) =>
        SendEvent(target, fsmEvent?.Name, data);

    /// <summary>
    /// Compares names by ordinal, so case matters, and returns the first match in list order.
    /// </summary>
    private FsmTransition? FindGlobalTransition(string eventName)
    {
        foreach (var t in _globalTransitions)
            if (string.Equals(t.EventName, eventName, StringComparison.Ordinal))
                return t;
        return null;
    }

    /// <summary>Takes the pending transition and every one that follows from it, bounded by the loop guard.</summary>
    private void RunChain()
    {
        if (_inChain || _pending is null) return;
        _inChain = true;
        var taken = 0;
        _pathCount = 0;
        try
        {
            while (_pending is { } transition && IsRunning)
            {
                // Cleared before the state changes, because SendEvent refuses events while a
                // transition is pending and the entered actions must be able to send one.
                _pending = null;
                if (transition.ToState is not { } next)
                    continue;
                // The 1000th transition is still taken; the 1001st stops the machine before its
                // state is entered.
                if (++taken > MaxTransitionsPerRun)
                {
                    StopForLoop();
                    return;
                }
                // Only the last steps before the guard trips are kept, to name the loop.
                if (taken > MaxTransitionsPerRun - PathLength)
                    _path[_pathCount++ % PathLength] = next.Name;
                ExitActiveState();
                ActiveState = next;
                EnterActiveState();
            }
        }
        finally
        {
            _inChain = false;
        }
    }

    private void ExitActiveState()
    {
        if (ActiveState is not { } state) return;
        _exiting = true;
        try
        {
            var actions = state.ActionArray;
            for (var i = 0; i < actions.Length; i++)
            {
                var action = actions[i];
                // Actions skipped on entry get no OnExit. If the second of three actions sends an
                // event on entry, only the first two are exited.
                if (!action.Entered) continue;
                action.Entered = false;
                Run(action, ActionHook.Exit);
            }
        }
        finally
        {
            _exiting = false;
        }
    }

    private void EnterActiveState()
    {
        _finishedRaised = false;
        IsComplete = false;
        _enteredFrame = Time.FrameCount;
        var actions = ActiveState!.ActionArray;
        // Stops as soon as an action causes a transition or the machine stops running, leaving the
        // later actions unentered.
        for (var i = 0; i < actions.Length && _pending is null && IsRunning; i++)
        {
            var action = actions[i];
            // Action objects are reused on each visit, so the flag from the last visit must be
            // reset before OnEnter can set it.
            action.Finished = false;
            action.Entered = true;
            Run(action, ActionHook.Enter);
        }
        // A transition already chosen by an action takes precedence over "FINISHED".
        if (_pending is null)
            CheckFinished();
    }

    /// <summary>Raises "FINISHED" once per entry, when every action of the state has finished.</summary>
    private void CheckFinished()
    {
        if (_finishedRaised || !IsRunning || ActiveState is not { } state) return;
        // A state that has transitions, but none on "FINISHED", waits for another event and does
        // not become complete.
        if (state.FinishedTransition is null && state.Transitions.Count > 0) return;
        var actions = state.ActionArray;
        // A state without actions passes this loop at once and so finishes on entry.
        for (var i = 0; i < actions.Length; i++)
            if (!actions[i].Entered || !actions[i].Finished)
                return;
        // Only sets _pending or IsComplete; on entry, the loop in RunChain then takes the
        // transition.
        _finishedRaised = true;
        if (state.FinishedTransition is null)
            IsComplete = true;
        else
            _pending = state.FinishedTransition;
    }

    private void StopForLoop()
    {
        IsRunning = false;
        var count = Math.Min(_pathCount, PathLength);
        var recent = new string[count];
        // Reads the ring buffer from its oldest kept name to its newest.
        for (var i = 0; i < count; i++)
            recent[i] = _path[(_pathCount - count + i) % PathLength];
        var last = recent[^1];
        // Searches backwards from the entry before last for the same name, to cut out one round:
        // A, B, C, A, B, C gives "C -> A -> B -> C". If the name does not recur, the whole path is
        // shown.
        var from = Array.LastIndexOf(recent, last, recent.Length - 2);
        var loop = string.Join(" -> ", from >= 0 ? recent[from..] : recent);
        var message = $"State machine '{FsmName}' on '{GameObject.Name}' took more than {MaxTransitionsPerRun} transitions at once and was stopped; it loops through {loop}";
        Log.Error(message);
        World.Log.Error(message, this);
    }

    /// <summary>
    /// The argument must be of the type its hook casts to; hooks without a cast ignore it.
    /// </summary>
    internal void Run(FsmStateAction action, ActionHook hook, object? argument = null)
    {
        _hookDepth++;
        try
        {
            switch (hook)
            {
                case ActionHook.Preprocess: action.OnPreprocess(); break;
                case ActionHook.Enter: action.OnEnter(); break;
                case ActionHook.Update: action.OnUpdate(); break;
                case ActionHook.FixedUpdate: action.OnFixedUpdate(); break;
                case ActionHook.Exit: action.OnExit(); break;
                case ActionHook.CollisionEnter: action.DoCollisionEnter((Collision)argument!); break;
                case ActionHook.CollisionStay: action.DoCollisionStay((Collision)argument!); break;
                case ActionHook.CollisionExit: action.DoCollisionExit((Collision)argument!); break;
                case ActionHook.ControllerColliderHit: action.DoControllerColliderHit((ControllerColliderHit)argument!); break;
                case ActionHook.ParticleCollision: action.DoParticleCollision((GameObject)argument!); break;
            }
        }
#pragma warning disable CA1031 // nothing an action throws may cross the machine; it ends in the log and the action finishes
        catch (Exception e)
#pragma warning restore CA1031
        {
            // Marking the failed action finished lets the state still reach "FINISHED" once its
            // other actions are done.
            action.Finished = true;
            World.Log.Error($"State machine '{FsmName}' on '{GameObject.Name}', state '{action.State?.Name}', action {action.DisplayName} failed in {hook}: {e}", this);
        }
        finally
        {
            // Restored even when the action throws, or later events would wait as though a hook
            // were still running.
            _hookDepth--;
        }
    }
}
