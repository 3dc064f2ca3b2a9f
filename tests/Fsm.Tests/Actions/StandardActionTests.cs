/*
 * Runs the standard actions inside small state machines and judges them mainly by the state that
 * is active afterwards. Flow builds the usual pair of states, Run and Done, and a test adds its
 * actions to Run before the first step, which starts the machine. Time passes through
 * FsmWorld.Step, but events sent to a machine and button clicks take effect at once, so several
 * tests check the state straight after them. Variables handed over by reference are looked up by
 * name, so they are added to the machine first.
 */
using Splashmoor.Engine.Input;
using Splashmoor.Engine.Logging;
using Splashmoor.Engine.UI;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Tests.Support;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Fsm.Tests.Actions;

public class StandardActionTests
{
    private static FsmEvent E(string name) => new(name);

    // A machine whose state "Run" holds the given actions; "Done" is reached on DONE or FINISHED.
    private static (StateMachine Fsm, FsmState Run) Flow(FsmWorld w, string finishOn = "DONE")
    {
        // Run has to be added before Done, since the machine starts in the state added first.
        var fsm = w.Machine();
        var run = fsm.AddState("Run");
        run.AddTransition(finishOn, "Done");
        fsm.AddState("Done").AddAction<RecordingAction>(x => x.stay = true);
        return (fsm, run);
    }

    [Fact]
    public void SendEvent_WithDelay_SendsWhenDue_AndLeavingFirstCancelsIt()
    {
        using var w = new FsmWorld();
        var (fsm, run) = Flow(w);
        // The checks fall at 0.4 s and 0.6 s, on either side of the 0.5 s delay, so rounding in
        // the summed frame times cannot sway them.
        run.AddAction<SendEvent>(x => { x.sendEvent = E("DONE"); x.delay = new(0.5f); });
        run.AddTransition("AWAY", "Away");
        fsm.AddState("Away").AddAction<RecordingAction>(x => x.stay = true);

        w.Step(20, 0.02f);
        Assert.Equal("Run", fsm.ActiveStateName);
        w.Step(10, 0.02f);
        Assert.Equal("Done", fsm.ActiveStateName);

        // A second machine in the same world. Its AWAY arrives after a single frame, and the 20
        // frames that follow last 0.4 s, four times its delay.
        var (other, run2) = Flow(w);
        run2.AddAction<SendEvent>(x => { x.sendEvent = E("DONE"); x.delay = new(0.1f); });
        run2.AddTransition("AWAY", "Away");
        other.AddState("Away").AddAction<RecordingAction>(x => x.stay = true);
        w.Step();
        other.SendEvent("AWAY");
        w.Step(20, 0.02f);
        Assert.Equal("Away", other.ActiveStateName);
    }

    [Fact]
    public void Wait_ThenFinished_MovesOnAfterItsTime()
    {
        using var w = new FsmWorld();
        var (fsm, run) = Flow(w, "FINISHED");
        run.AddAction<Wait>(x => x.time = new(1f));

        // Half of the one second has passed at the first check and 1.1 s at the second, which
        // leaves a frame to spare for rounding.
        w.Step(5, 0.1f);
        Assert.Equal("Run", fsm.ActiveStateName);
        w.Step(6, 0.1f);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void NextFrameEvent_SendsOnTheFollowingFrameOnly()
    {
        using var w = new FsmWorld();
        var (fsm, run) = Flow(w);
        run.AddAction<NextFrameEvent>(x => x.sendEvent = E("DONE"));
        // The step that enters Run must not send the event yet; the second step does.
        w.Step();
        Assert.Equal("Run", fsm.ActiveStateName);
        w.Step();
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void IntAddAndIntCompare_CountToThree_ThenLeave()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        var count = fsm.Variables.Add(new FsmInt("count", 0));
        var loop = fsm.AddState("Count");
        // Has to run before the comparison, which then sees the new count. With no amount given it
        // adds 1, so the passes compare 1, 2 and 3 with 3, and the third one sends DONE.
        loop.AddAction<IntAdd>(x => x.intVariable = FsmVariable.Reference<FsmInt>("count"));
        loop.AddAction<IntCompare>(x => { x.integer1 = FsmVariable.Reference<FsmInt>("count"); x.integer2 = new(3); x.lessThan = E("AGAIN"); x.equal = E("DONE"); });
        loop.AddTransition("AGAIN", "Pause");
        loop.AddTransition("DONE", "Done");
        // Puts a frame between two passes, so the loop from Count back to Count does not spin
        // within a single frame.
        fsm.AddState("Pause").AddAction<NextFrameEvent>(x => x.sendEvent = E("GO"));
        fsm.FindState("Pause")!.AddTransition("GO", "Count");
        fsm.AddState("Done");

        // More frames than the three passes need. The count still being 3 shows that Done is not
        // left again.
        w.Step(10);

        Assert.Equal(("Done", 3), (fsm.ActiveStateName, count.Value));
    }

    /// <summary>
    /// In the second row 1.0 is below 1.05, but the gap of 0.05 lies within the tolerance of 0.1,
    /// so equality has to win over the order.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.0f, 0f, "GREATER")]
    [InlineData(1.0f, 1.05f, 0.1f, "EQUAL")]
    [InlineData(-2f, 1f, 0f, "LESS")]
    public void FloatCompare_SendsTheEventOfTheOrder(float a, float b, float tolerance, string expected)
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        var s = fsm.AddState("S");
        s.AddAction<FloatCompare>(x => { x.float1 = new(a); x.float2 = new(b); x.tolerance = new(tolerance); x.equal = E("EQUAL"); x.lessThan = E("LESS"); x.greaterThan = E("GREATER"); });
        // Each event leads to a state of its own name, so the active state tells which event was
        // sent.
        foreach (var name in new[] { "EQUAL", "LESS", "GREATER" })
        {
            s.AddTransition(name, name);
            fsm.AddState(name);
        }
        w.Step();
        Assert.Equal(expected, fsm.ActiveStateName);
    }

    [Fact]
    public void SetValueAndBuildStringAndStringCompare_WorkTogether()
    {
        using var w = new FsmWorld();
        var (fsm, run) = Flow(w);
        fsm.Variables.Add(new FsmString("name", "Ann"));
        fsm.Variables.Add(new FsmInt("score", 0));
        var line = fsm.Variables.Add(new FsmString("line", ""));
        // Storing 7.9 in an int variable cuts it to 7 and does not round it to 8.
        run.AddAction<SetValue>(x => { x.variable = FsmVar.Named("score"); x.value = new FsmVar(new FsmFloat(7.9f)); });
        // Depends on the order of the actions: "Ann", the separator and "wins" are joined and
        // stored in line before StringCompare reads it, within the same step.
        run.AddAction<BuildString>(x => { x.stringParts = [FsmVariable.Reference<FsmString>("name"), new("wins")]; x.separator = new(" "); x.storeResult = FsmVariable.Reference<FsmString>("line"); });
        run.AddAction<StringCompare>(x => { x.stringVariable = FsmVariable.Reference<FsmString>("line"); x.compareTo = new("Ann wins"); x.equalEvent = E("DONE"); });

        w.Step();

        // ReadValue returns an object, and unboxing with (int) works only if the stored value
        // really is an int, so the cast checks the type as well.
        Assert.Equal(("Done", "Ann wins", 7), (fsm.ActiveStateName, line.Value, (int)FsmValues.ReadValue(fsm, FsmVar.Named("score"))!));
    }

    [Fact]
    public void BoolTest_SendsTrueOrFalseEvent()
    {
        using var w = new FsmWorld();
        var (fsm, run) = Flow(w);
        // Run has no transition for WRONG, so the machine reaches Done only through the false
        // event.
        run.AddAction<BoolTest>(x => { x.boolVariable = new(false); x.isTrue = E("WRONG"); x.isFalse = E("DONE"); });
        w.Step();
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void GetAxisAndGetKeyDown_ReadTheSampledInput()
    {
        using var w = new FsmWorld();
        var (fsm, run) = Flow(w);
        var throttle = fsm.Variables.Add(new FsmFloat("throttle", 0f));
        run.AddAction<GetAxis>(x => { x.axisName = new("Vertical"); x.multiplier = new(2f); x.store = FsmVariable.Reference<FsmFloat>("throttle"); });
        run.AddAction<GetKeyDown>(x => { x.key = Key.Space; x.sendEvent = E("DONE"); });

        // Set before the step, which is when the actions read the input. The result 0.25 × 2 = 0.5
        // is exact in binary and needs no tolerance.
        w.World.Input.SetAxis("Vertical", 0.25f);
        w.Step();
        Assert.Equal(0.5f, throttle.Value);
        Assert.Equal("Run", fsm.ActiveStateName);

        w.World.Input.SetKey(Key.Space, true);
        w.Step();
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void SetLabelTextAndButtonEvent_DriveTheUi()
    {
        using var w = new FsmWorld();
        var (fsm, run) = Flow(w);
        // The label sits on the machine's own object, which SetLabelText uses when no other is
        // given. The button is on a separate object, so ButtonEvent has to be pointed at it.
        var label = fsm.GameObject.AddComponent<Label>();
        var buttonObject = w.World.CreateGameObject("Play");
        var button = buttonObject.AddComponent<Button>();
        run.AddAction<SetLabelText>(x => x.text = new("Ready"));
        run.AddAction<ButtonEvent>(x => { x.gameObject = FsmOwnerDefault.Specify(new(buttonObject)); x.sendEvent = E("DONE"); });

        w.Step();
        Assert.Equal("Ready", label.Text);
        Assert.Equal("Run", fsm.ActiveStateName);

        // The click moves the machine without a step in between.
        button.Click();
        Assert.Equal("Done", fsm.ActiveStateName);
        button.Click();
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void ButtonEvent_MachineDestroyedWhileWaiting_LetsGoOfTheButton()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var (fsm, run) = Flow(w);
        var button = w.World.CreateGameObject("Play").AddComponent<Button>();
        run.AddAction<ButtonEvent>(x => { x.gameObject = FsmOwnerDefault.Specify(new(button.GameObject)); x.sendEvent = E("DONE"); });
        // The probe sits in Done, so an empty list at the end shows that the click did not bring
        // the machine there.
        fsm.FindState("Done")!.AddAction<RecordingAction>(x => x.probe = probe);
        w.Step();

        // Destroyed while ButtonEvent is still waiting, so Run is not left by a transition and the
        // action has to be released by the destruction itself.
        fsm.GameObject.Destroy();
        button.Click();

        Assert.Empty(probe.Calls);
        Assert.False(fsm.IsRunning);
    }

    [Fact]
    public void ActivateGameObject_ResetOnExit_UndoesIt()
    {
        using var w = new FsmWorld();
        var (fsm, run) = Flow(w);
        var panel = w.World.CreateGameObject("Panel");
        run.AddAction<ActivateGameObject>(x => { x.gameObject = FsmOwnerDefault.Specify(new(panel)); x.activate = new(false); x.resetOnExit = true; });
        run.AddAction<RecordingAction>(x => x.stay = true);

        w.Step();
        Assert.False(panel.ActiveSelf);
        // Sending the event leaves Run immediately, and leaving is what switches the panel on
        // again, so no step is needed before the check.
        fsm.SendEvent("DONE");
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void LoadScene_UnknownName_ReportsAndSendsFailure_KnownNameLoadsAtFrameEnd()
    {
        using var w = new FsmWorld();
        var loaded = false;
        w.World.Scenes.Register("Lagoon", _ => loaded = true);
        var (fsm, run) = Flow(w);
        run.AddAction<LoadScene>(x => { x.sceneName = new("Nowhere"); x.failureEvent = E("DONE"); });
        // The check is made before the machine has run, and has to give the same text as the error
        // logged later by the running action.
        var check = run.Actions[0].ErrorCheck();
        w.Step();
        Assert.Equal("Done", fsm.ActiveStateName);
        // Single also demands that the missing scene is reported just once.
        Assert.Equal("No scene named \"Nowhere\" is in the build", Assert.Single(fsm.Log.Errors).Text);
        Assert.Equal("No scene named \"Nowhere\" is in the build", check);

        var (_, run2) = Flow(w);
        run2.AddAction<LoadScene>(x => x.sceneName = new("Lagoon"));
        // One whole frame is enough: the load is carried out by the end of the step in which the
        // action asks for it.
        w.Step();
        Assert.True(loaded);
        Assert.Equal("Lagoon", w.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void DebugLogAndGetEventInfo_WriteTheLogAndCopyTheEventData()
    {
        using var w = new FsmWorld();
        var fsm = w.Machine();
        var nick = fsm.Variables.Add(new FsmString("nick", ""));
        var actor = fsm.Variables.Add(new FsmInt("actor", 0));
        fsm.AddState("Idle").AddTransition("JOINED", "Joined");
        var joined = fsm.AddState("Joined");
        // Has to come before DebugLog, which logs the variable that this action fills from the
        // event's data.
        joined.AddAction<GetEventInfo>(x => { x.stringData = FsmVariable.Reference<FsmString>("nick"); x.intData = FsmVariable.Reference<FsmInt>("actor"); });
        joined.AddAction<DebugLog>(x => { x.logLevel = LogLevel.Warning; x.text = FsmVariable.Reference<FsmString>("nick"); });
        // Brings the machine into Idle first, the state that holds the transition for JOINED.
        w.Step();

        fsm.SendEvent(FsmEventTarget.Self(), "JOINED", new FsmEventData { StringData = "Ann", IntData = 3 });

        Assert.Equal(("Ann", 3), (nick.Value, actor.Value));
        var line = Assert.Single(w.Log.Warnings);
        // The cast gives both tuples the same element types, so they can be compared. The context
        // has to be the machine itself, which ties the log line to its sender.
        Assert.Equal(("Ann", (Splashmoor.Engine.Core.EngineObject?)fsm), (line.Message, line.Context));
    }

    [Fact]
    public void Reset_RestoresTheInitializerDefaults()
    {
        // Works on an action that belongs to no state or machine, so Reset must not rely on
        // either.
        var action = new Wait { time = new(9f), finishEvent = E("X") };
        action.Reset();
        Assert.Equal(1f, action.time.Value);
        Assert.Null(action.finishEvent);
        // A new GetAxis reads every frame unless told otherwise, unlike CallMethod, where a test
        // has to switch that on.
        Assert.True(new GetAxis().everyFrame);
    }
}
