/*
 * Checks the life of a single machine: entering states, finishing them, taking transitions, and
 * reporting errors. Each test builds its states in a new FsmWorld, steps it to start the machine,
 * and then looks at the active state, the probe's calls or the logs. A state raises FINISHED once
 * its actions have finished, and RecordingAction finishes on entry unless stay is set, so that
 * flag decides whether a state waits.
 */
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Tests.Support;

namespace Splashmoor.Fsm.Tests.Behavior;

public class StateMachineTests
{
    [Fact]
    public void State_AllActionsFinished_RaisesFinishedOnce()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var fsm = w.Machine();
        var a = fsm.AddState("A");
        a.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "a1"; });
        a.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "a2"; });
        a.AddTransition("FINISHED", "B");
        var b = fsm.AddState("B");
        b.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "b"; x.stay = true; });
        b.AddTransition("GO", "C");
        fsm.AddState("C").AddTransition("FINISHED", "A");

        // The frame that enters a state runs no per-frame step of its actions.
        w.Step();
        Assert.Equal("B", fsm.ActiveStateName);
        w.Step(2);
        // Both actions of A are entered before either is exited, as the state ends when the last
        // one has finished. B is reached in the first frame, so two more frames give exactly two
        // updates.
        Assert.Equal(["a1.enter", "a1.entered", "a2.enter", "a2.entered", "a1.exit", "a2.exit", "b.enter", "b.entered", "b.update", "b.update"], probe.Calls);

        probe.Calls.Clear();
        Assert.True(fsm.SendEvent("GO"));
        // C has no actions, so it finishes at once and goes back to A, which goes on to B.
        Assert.Equal("B", fsm.ActiveStateName);
        Assert.Equal("b.exit", probe.Calls[0]);
        // B has no transition for this event, so the send reports false.
        Assert.False(fsm.SendEvent("UNKNOWN"));
    }

    [Fact]
    public void State_WithUnfinishedAction_NeverRaisesFinished()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        var a = fsm.AddState("A");
        // The transition to B exists and would be taken on FINISHED; the unfinished action alone
        // keeps the machine in A for all three frames.
        a.AddAction<RecordingAction>(x => x.stay = true);
        a.AddTransition("FINISHED", "B");
        fsm.AddState("B");
        w.Step(3);
        Assert.Equal("A", fsm.ActiveStateName);
    }

    [Fact]
    public void Enter_EventSentByAction_SkipsRemainingActions()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var fsm = w.Machine();
        var a = fsm.AddState("A");
        a.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "first"; x.stay = true; });
        // The event goes out while A is still entering its actions. The sender completes its own
        // entry, and the machine leaves before the third action is reached.
        a.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "sender"; x.sendOnEnter = "GO"; });
        a.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "skipped"; });
        a.AddTransition("GO", "B");
        fsm.AddState("B").AddAction<RecordingAction>(x => { x.probe = probe; x.label = "b"; x.stay = true; });

        w.Step();

        // Exit calls go to the two actions that were entered, in their order; "skipped" gets
        // neither an enter nor an exit.
        Assert.Equal(["first.enter", "first.entered", "sender.enter", "sender.entered", "first.exit", "sender.exit", "b.enter", "b.entered"], probe.Calls);
        Assert.Equal("B", fsm.ActiveStateName);
    }

    [Fact]
    public void GlobalTransition_FromAnyState_IsTaken()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        fsm.AddState("Idle").AddAction<RecordingAction>(x => x.stay = true);
        fsm.AddState("Hit").AddAction<RecordingAction>(x => x.stay = true);
        // Idle has no transition of its own for HIT, so this global one is what moves the machine.
        fsm.AddGlobalTransition("HIT", "Hit");
        fsm.AddEvent("HIT", isGlobal: true);
        w.Step();

        Assert.True(fsm.SendEvent("HIT"));
        Assert.Equal("Hit", fsm.ActiveStateName);
        Assert.True(fsm.FindEvent("HIT")!.IsGlobal);
    }

    [Fact]
    public void Machine_LoopingOnFinished_StopsAndNamesTheLoop()
    {
        using var w = new FsmWorld();
        w.ExpectError("loops through");
        var fsm = w.Machine(fsmName: "Looper");
        // None of these states has an action, so each finishes at once and the machine would
        // circle between A and B within one frame.
        fsm.AddState("Start").AddTransition("FINISHED", "A");
        fsm.AddState("A").AddTransition("FINISHED", "B");
        fsm.AddState("B").AddTransition("FINISHED", "A");

        // The second frame shows that a stopped machine does not start again and report the loop
        // twice.
        w.Step(2);

        Assert.False(fsm.IsRunning);
        var line = Assert.Single(w.Log.Errors).Message;
        Assert.Contains("'Looper'", line, StringComparison.Ordinal);
        // The message names the repeating part and closes it with the state it returns to. Start
        // leads into the loop but is not in it, so it is left out.
        Assert.EndsWith("A -> B -> A", line, StringComparison.Ordinal);
        Assert.Single(fsm.Log.Errors);
    }

    [Fact]
    public void Log_Disabled_KeepsNoEntries()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        fsm.AddState("A").AddAction<RecordingAction>(x => x.onEnter = a => a.Fsm.Log.Error("reported"));
        // Must be set before the step, because the action writes its error as the machine starts.
        fsm.Log.Enabled = false;
        w.Step();
        Assert.Empty(fsm.Log.Entries);

        fsm.Log.Enabled = true;
        fsm.Log.Warning("now");
        // Finding exactly one entry also shows that the earlier error was discarded and not held
        // back until logging was switched on.
        Assert.Equal(FsmLogLevel.Warning, Assert.Single(fsm.Log.Entries).Level);
    }

    [Fact]
    public void Action_Throwing_EndsInEngineLogAndFinishes()
    {
        using var w = new FsmWorld();
        w.ExpectError("boom");
        var fsm = w.Machine();
        var a = fsm.AddState("A");
        // The exception does not escape Step. It goes to the engine log and the action counts as
        // finished, so FINISHED still leads to B.
        a.AddAction<RecordingAction>(x => x.onEnter = _ => throw new InvalidOperationException("boom"));
        a.AddTransition("FINISHED", "B");
        fsm.AddState("B");

        w.Step();

        Assert.Equal("B", fsm.ActiveStateName);
        Assert.Single(w.Log.Errors);
    }

    [Fact]
    public void Describe_RunningMachine_GivesStatesTransitionsAndActiveState()
    {
        using var w = new FsmWorld();
        // The first argument names the game object and the second the machine, which the
        // description returns as ObjectName and Name.
        var fsm = w.Machine("Boat", "Driver");
        var idle = fsm.AddState("Idle");
        idle.AddAction<RecordingAction>(x => x.stay = true);
        idle.AddTransition("GO", "Run");
        fsm.AddState("Run");
        fsm.AddGlobalTransition("RESET", "Idle");
        w.Step();

        var d = fsm.Describe();

        Assert.Equal(("Driver", "Boat", "Idle", "Idle"), (d.Name, d.ObjectName, d.StartState, d.ActiveState));
        Assert.Equal(["Idle", "Run"], d.States.Select(s => s.Name));
        Assert.Equal(["RecordingAction"], d.States[0].Actions);
        Assert.Equal(new TransitionDescription("GO", "Run"), Assert.Single(d.States[0].Transitions));
        Assert.Equal(new TransitionDescription("RESET", "Idle"), Assert.Single(d.GlobalTransitions));
        // Events are listed although none was added by hand; the names come from the transitions,
        // both state and global.
        Assert.Equal(["GO", "RESET"], d.Events.Select(e => e.Name));
    }

    [Fact]
    public void Transition_ToUnknownState_IsReportedAtStart()
    {
        using var w = new FsmWorld();
        w.ExpectError("unknown state 'Nowhere'");
        var fsm = w.Machine();
        fsm.AddState("A").AddTransition("GO", "Nowhere");
        w.Step();
        // The bad target is reported when the machine starts, but the machine keeps running: GO is
        // refused and A stays active.
        Assert.False(fsm.SendEvent("GO"));
        Assert.Equal("A", fsm.ActiveStateName);
    }
}
