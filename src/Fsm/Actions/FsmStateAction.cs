using Splashmoor.Engine.Core;
using Splashmoor.Engine.Physics;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;

namespace Splashmoor.Fsm.Actions;

/// <summary>
/// The base of every action. The machine calls, in this order of use: reset to defaults (when the action is made),
/// preprocessing (once, before the machine first runs), enter, every frame, fixed step and the physics callbacks
/// while the state is active and the action has not finished, and exit. The configuration check validates settings.
/// </summary>
public abstract class FsmStateAction
{
    private FsmState? _state;

    public FsmState State => _state ?? throw new InvalidOperationException("The action is not in a state.");

    public StateMachine Fsm => State.Fsm;

    /// <summary>The machine's own object.</summary>
    public GameObject Owner => Fsm.GameObject;

    /// <summary>Set by <see cref="Finish"/>; a finished action gets no more per-frame or callback calls in this run of its state.</summary>
    public bool Finished { get; internal set; }

    public virtual string DisplayName => GetType().Name;

    internal bool Entered { get; set; }

    internal PhysicsCallbacks RequestedCallbacks { get; private set; }

    /// <summary>
    /// Sets every public field to its default: the value its initializer gives a new action of the same type.
    /// Override to keep a field as it is or to reset something else.
    /// </summary>
    public virtual void Reset()
    {
        var fresh = (FsmStateAction)Activator.CreateInstance(GetType(), nonPublic: true)!;
        foreach (var field in ActionFieldBinder.FieldsOf(GetType()))
            if (!field.IsInitOnly)
                field.SetValue(this, field.GetValue(fresh));
    }

    /// <summary>Once, before the machine first runs: the place to ask for physics callbacks.</summary>
    public virtual void OnPreprocess() { }

    public virtual void OnEnter() { }

    public virtual void OnUpdate() { }

    public virtual void OnFixedUpdate() { }

    public virtual void OnExit() { }

    public virtual void DoCollisionEnter(Collision collision) { }

    public virtual void DoCollisionStay(Collision collision) { }

    public virtual void DoCollisionExit(Collision collision) { }

    public virtual void DoControllerColliderHit(ControllerColliderHit hit) { }

    public virtual void DoParticleCollision(GameObject other) { }

    /// <summary>The empty text when the settings are valid, else one message. Changes nothing and is never logged.</summary>
    public virtual string ErrorCheck() => string.Empty;

    public void Finish() => Finished = true;

    /// <summary>Asks the machine to forward these physics callbacks to this action while its state is active; call it in <see cref="OnPreprocess"/>.</summary>
    protected void ReceivePhysicsCallbacks(PhysicsCallbacks kinds) => RequestedCallbacks |= kinds;

    /// <summary>Sends to this action's machine; an event left unset sends nothing.</summary>
    protected void SendEvent(FsmEvent? fsmEvent) => Fsm.SendEvent(fsmEvent);

    protected void SendEvent(FsmEventTarget? target, FsmEvent? fsmEvent) => Fsm.SendEvent(target, fsmEvent);

    /// <summary>The object an owner-default setting designates for this action's machine.</summary>
    protected GameObject? ResolveOwner(FsmOwnerDefault? ownerDefault) => Fsm.GetOwnerDefaultTarget(ownerDefault);

    /// <summary>An error entry in the machine's own log.</summary>
    protected void LogError(string text) => Fsm.Log.Error(text, DisplayName);

    /// <summary>A warning entry in the machine's own log.</summary>
    protected void LogWarning(string text) => Fsm.Log.Warning(text, DisplayName);

    protected void LogInfo(string text) => Fsm.Log.Info(text, DisplayName);

    internal void Attach(FsmState state)
    {
        if (_state is not null && _state != state)
            throw new InvalidOperationException("The action already belongs to another state.");
        _state = state;
    }

    public override string ToString() => DisplayName;
}
