/*
 * Checks machines that run inside a state of another machine. A RunStateMachine action builds its
 * template when the host enters the state, and leaving that state stops and destroys the
 * sub-machine. Replier and Host supply the usual pair: GO makes the sub-machine send DONE, and
 * DONE takes the host from Run to Done. The remaining tests cover completion, templates read from
 * content files, and the nesting limit. The world must be stepped before SubMachines is read,
 * since the list is filled when the host starts.
 */
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Content;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Runtime;
using Splashmoor.Fsm.Tests.Support;

namespace Splashmoor.Fsm.Tests.Behavior;

public class SubMachineTests
{
    private static FsmEventTarget To(FsmEventTargetKind kind) => new() { target = kind };

    // A sub-machine that waits in Idle, recording its frames, and on GO tells its host DONE.
    private static FsmTemplate Replier(Probe probe) => new("Replier", sub =>
    {
        // Replaces the template's name, so the description shows "Sub" and not "Replier".
        sub.FsmName = "Sub";
        var idle = sub.AddState("Idle");
        idle.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "sub"; x.stay = true; });
        idle.AddTransition("GO", "Reply");
        sub.AddState("Reply").AddAction<SendEvent>(x =>
        {
            // Addresses the machine that runs this one, so the template needs no reference to a
            // particular host.
            x.eventTarget = To(FsmEventTargetKind.HostFSM);
            x.sendEvent = new FsmEvent("DONE");
        });
    });

    // A host whose Run state runs the template and leaves for Done on DONE.
    private static StateMachine Host(FsmWorld w, FsmTemplate template)
    {
        var host = w.Machine("Boat", "Host");
        var run = host.AddState("Run");
        run.AddAction<RunStateMachine>(x => x.fsmTemplate = template);
        run.AddTransition("DONE", "Done");
        host.AddState("Done");
        return host;
    }

    [Fact]
    public void RunningState_SubMachine_IsKnownSteppedOnceAFrameAndDescribed()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var host = Host(w, Replier(probe));
        w.Step(3);

        var sub = Assert.Single(host.SubMachines);
        Assert.Same(host, sub.Host);
        // The sub-machine has no object of its own; it shares the host's, which is why the host
        // has to be the one that steps it.
        Assert.Same(host.GameObject, sub.GameObject);
        Assert.Equal(("Idle", true), (sub.ActiveStateName, sub.IsRunning));
        Assert.Contains(sub, StateMachines.All);
        // Entered in the first frame, stepped by the host in the two after it and never by the object's own frame.
        Assert.Equal(["sub.enter", "sub.entered", "sub.update", "sub.update"], probe.Calls);
        var described = Assert.Single(host.Describe().SubMachines);
        Assert.Equal(("Sub", "Host", "Idle"), (described.Name, described.HostName, described.ActiveState));
        Assert.Null(host.Describe().HostName);
    }

    [Fact]
    public void HostSendsToSubMachines_SubRepliesToHost_HostLeavesAndStopsIt()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var host = Host(w, Replier(probe));
        w.Step();
        // Taken before the send, because the host's list is empty afterwards and the stopped
        // machine could not be reached through it.
        var sub = host.SubMachines[0];

        // The whole exchange happens inside this call: the sub-machine goes to Reply, its DONE
        // moves the host to Done, and leaving Run destroys the sub-machine while its own send is
        // still under way.
        host.SendEvent(To(FsmEventTargetKind.SubFSMs), "GO");

        Assert.Equal("Done", host.ActiveStateName);
        Assert.Empty(host.SubMachines);
        Assert.True(sub.IsDestroyed);
        Assert.Contains("sub.exit", probe.Calls);
        Assert.DoesNotContain(sub, StateMachines.All);
    }

    [Fact]
    public void LeftState_SubMachine_NoLongerReceivesBroadcasts()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var host = Host(w, Replier(probe));
        host.AddGlobalTransition("LEAVE", "Done");
        w.Step();
        var sub = host.SubMachines[0];

        StateMachines.Broadcast("LEAVE");
        // The host has already left Run, so the sub-machine must miss this event. Had it arrived,
        // the active state would no longer read Idle.
        StateMachines.Broadcast("GO");
        w.Step(2);

        Assert.Equal(("Done", "Idle", false), (host.ActiveStateName, sub.ActiveStateName, sub.IsRunning));
        // The single exit comes from the host stopping the sub-machine, and the two later frames
        // add no update.
        Assert.Equal(["sub.enter", "sub.entered", "sub.exit"], probe.Calls);
    }

    [Fact]
    public void SendToObject_OnTheHostsObject_ReachesTheHostOnly()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var host = Host(w, Replier(probe));
        w.Step();

        StateMachines.SendToObject(host.GameObject, "GO", includeChildren: false);

        // Run has no transition for GO but the sub-machine's Idle has one, so its staying in Idle
        // shows that sending to the shared object passes it by.
        Assert.Equal(("Run", "Idle"), (host.ActiveStateName, host.SubMachines[0].ActiveStateName));
    }

    [Fact]
    public void MachineWithoutHost_SendingToHostOrSubMachines_ReachesNobodyAndLogsNothing()
    {
        using var w = new FsmWorld();
        var other = w.Machine("Other");
        // Both machines have a transition on DONE, so an event that strayed to the other machine
        // or back to the sender would change an active state.
        other.AddState("Idle").AddTransition("DONE", "Got");
        other.AddState("Got");
        var lone = w.Machine("Lone");
        var send = lone.AddState("Send");
        send.AddAction<SendEvent>(x => { x.eventTarget = To(FsmEventTargetKind.HostFSM); x.sendEvent = new FsmEvent("DONE"); });
        send.AddTransition("DONE", "Got");
        lone.AddState("Got");
        w.Step(2);

        lone.SendEvent(To(FsmEventTargetKind.SubFSMs), "DONE");

        Assert.Equal(("Idle", "Send"), (other.ActiveStateName, lone.ActiveStateName));
        // Informational entries are allowed; a missing host or an empty set of sub-machines must
        // cause no warning or error.
        Assert.DoesNotContain(lone.Log.Entries, e => e.Level != FsmLogLevel.Info);
        Assert.Empty(w.Log.Warnings);
    }

    [Theory]
    [InlineData(true, "Next")]
    [InlineData(false, "Run")]
    public void CompletingSubMachine_FinishesTheActionUnlessToldToKeepRunning(bool finishOnComplete, string hostState)
    {
        using var w = new FsmWorld();
        var host = w.Machine("Boat", "Host");
        var run = host.AddState("Run");
        run.AddAction<RunStateMachine>(x =>
        {
            x.finishOnComplete = new(finishOnComplete);
            x.fsmTemplate = new FsmTemplate("Short", sub =>
            {
                // Waits a frame before moving on, so the sub-machine completes while it is being
                // stepped by the host and not during its start.
                sub.AddState("Wait").AddAction<NextFrameEvent>(a => a.sendEvent = new FsmEvent("ON"));
                // AddAction returns the action and not the state, so Wait is fetched again by
                // index to get its transition.
                sub.States[0].AddTransition("ON", "End");
                sub.AddState("End").AddAction<DebugLog>();
            });
        });
        run.AddTransition(FsmEvent.FinishedName, "Next");
        host.AddState("Next");
        w.Step(4);

        Assert.Equal(hostState, host.ActiveStateName);
        // When told to finish, the action raises FINISHED, the host moves to Next and the
        // sub-machine is gone. Otherwise the host stays in Run and the completed sub-machine
        // remains listed.
        Assert.Equal(finishOnComplete ? 0 : 1, host.SubMachines.Count);
    }

    [Fact]
    public void Content_InlineAndFileTemplates_BuildRunningSubMachines()
    {
        // Neither template has any action, so both sub-machines complete at once; finishOnComplete
        // false keeps them listed for the check at the end.
        using var folder = new ContentFolder()
            .Write("machines/tick.json", """{ "name": "Tick", "states": [ { "name": "T" } ] }""")
            .MachineScene("""
                [ { "type": "RunStateMachine", "fsmTemplate": { "name": "Inline", "states": [ { "name": "A" } ] }, "finishOnComplete": false },
                  { "type": "RunStateMachine", "fsmTemplate": { "file": "machines/tick.json" }, "finishOnComplete": false } ]
                """);
        folder.Write("settings.json", """{ "scenes": ["Test"] }""");
        using var w = new FsmWorld();
        var content = ContentSet.Load(folder.Root);
        Assert.Empty(content.Errors);
        // The content has to be installed in the world before the scene can be loaded by name, and
        // the step afterwards starts the host.
        content.Install(w.World);
        w.World.Scenes.Load("Test");
        w.Step();

        var host = w.World.Find("Host")!.GetComponent<StateMachine>()!;
        Assert.Equal([("Inline", "A"), ("Tick", "T")], host.SubMachines.Select(s => (s.FsmName, s.ActiveStateName)));
    }

    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "type": "NoSuchAction" } ] } ] }""", "scenes/test.json: $.objects[0].components[0].states[0].actions[0].fsmTemplate.states[0].actions[0].type:")]
    [InlineData("""{ "file": "machines/missing.json" }""", "scenes/test.json: $.objects[0].components[0].states[0].actions[0].fsmTemplate.file: there is no machine file")]
    public void Content_BadTemplate_IsReportedWhereItIsWritten(string template, string expected)
    {
        // The doubled dollar sign makes double braces the insertion mark, so the single braces of
        // the JSON stay literal.
        using var folder = new ContentFolder().MachineScene($$"""[ { "type": "RunStateMachine", "fsmTemplate": {{template}} } ]""");

        var content = ContentSet.Load(folder.Root);

        Assert.True(content.Errors.Count == 1, string.Join("\n", content.Errors));
        // The path leads through the action into the template, down to the faulty value. Just the
        // start is compared, so the rest of the message may change.
        Assert.StartsWith(expected, content.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void MachineThatRunsItself_NestsToTheLimit_ThenLogsOnce()
    {
        using var w = new FsmWorld();
        w.ExpectError("nest more than");
        FsmTemplate? self = null;
        // The lambda captures the variable and not its value at that point, so once the assignment
        // is done it reads the finished template and each level runs another copy of itself.
        self = new FsmTemplate("Self", sub => sub.AddState("S").AddAction<RunStateMachine>(x => x.fsmTemplate = self));
        var host = Host(w, self);
        w.Step(2);

        var depth = 0;
        // Follows the first sub-machine of each level down from the host, which counts as depth 0,
        // so depth ends as the number of nested machines.
        for (var m = host; m.SubMachines.Count > 0; m = m.SubMachines[0])
            depth++;
        Assert.Equal(StateMachine.MaxSubMachineDepth, depth);
        // The level that hits the limit logs once, and the second frame must not try again.
        Assert.Single(w.Log.Errors);
    }
}
