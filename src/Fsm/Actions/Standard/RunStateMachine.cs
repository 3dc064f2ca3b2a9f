using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Actions.Standard;

/// <summary>
/// Runs a sub-machine on the machine's object while the state is active: built and entered with the state,
/// stepped with the machine, stopped when the state is left. It finishes when the sub-machine completes,
/// sending <see cref="finishEvent"/> then, unless <see cref="finishOnComplete"/> keeps it running.
/// </summary>
[ContentType]
internal sealed class RunStateMachine : FsmStateAction
{
    public FsmTemplate? fsmTemplate;
    public FsmBool finishOnComplete = new(true);
    public FsmEvent? finishEvent;

    private StateMachine? _sub;

    public override void OnEnter()
    {
        if (fsmTemplate is null)
        {
            LogError("No machine to run");
            Finish();
            return;
        }
        _sub = Fsm.StartSubMachine(fsmTemplate);
        if (_sub is null)
            Finish();
        else
            CheckComplete();
    }

    public override void OnUpdate()
    {
        _sub?.Step();
        CheckComplete();
    }

    public override void OnFixedUpdate() => _sub?.StepFixed();

    public override void OnExit()
    {
        if (_sub is null) return;
        var sub = _sub;
        _sub = null;
        Fsm.StopSubMachine(sub);
    }

    public override string ErrorCheck() => fsmTemplate is null ? "fsmTemplate is not set" : string.Empty;

    private void CheckComplete()
    {
        if (_sub is not { IsComplete: true } || finishOnComplete.Value != true || Finished) return;
        Finish();
        SendEvent(finishEvent);
    }
}
