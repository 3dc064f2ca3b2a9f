/*
 * Checks who receives an event, in what order and with which data. Receiver builds machines that
 * wait in Idle and write to a shared Probe when PING moves them to Got. Most tests step the world
 * once so that the machines have started, then send and compare the probe's calls without another
 * step, since a started, idle machine reacts inside the send. StateMachines.EventData is one
 * shared record: it carries data into a send and can still be read afterwards.
 */
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Runtime;
using Splashmoor.Fsm.Tests.Support;

namespace Splashmoor.Fsm.Tests.Behavior;

public class EventTests
{
    // A machine that waits in Idle and, on PING, records its name and the event data's string in Got.
    private static StateMachine Receiver(FsmWorld w, Probe probe, string objectName, string fsmName = "FSM", Engine.Core.GameObject? on = null)
    {
        var fsm = w.Machine(objectName, fsmName, on);
        var idle = fsm.AddState("Idle");
        // The staying action holds the machine in Idle until PING arrives.
        idle.AddAction<RecordingAction>(x => x.stay = true);
        idle.AddTransition("PING", "Got");
        fsm.AddState("Got").AddAction<RecordingAction>(x =>
        {
            x.stay = true;
            // Reads the shared record while the state is being entered, so the entry shows the
            // data as the receiver saw it. Machine "FSM" on object "one" with data "abc" gives
            // "one/FSM:abc".
            x.onEnter = a => probe.Add(a.Owner.Name + "/" + a.Fsm.FsmName + ":" + a.Fsm.Runtime.EventData.StringData);
        });
        return fsm;
    }

    [Fact]
    public void Broadcast_ReachesEveryMachineInListOrder_WithEventData()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        Receiver(w, probe, "one");
        Receiver(w, probe, "two");
        Receiver(w, probe, "three");
        w.Step();

        // This Broadcast call takes no data argument, so the string has to be in the shared record
        // before the send.
        StateMachines.EventData.StringData = "abc";
        StateMachines.Broadcast("PING");

        Assert.Equal(["one/FSM:abc", "two/FSM:abc", "three/FSM:abc"], probe.Calls);
        Assert.Equal(3, StateMachines.All.Count);
    }

    [Fact]
    public void Broadcast_MachineDestroyedByAnEarlierReceiver_IsSkipped()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var killer = w.Machine("killer");
        var victim = Receiver(w, probe, "victim");
        killer.AddState("Idle").AddTransition("PING", "Kill");
        // The killer was created before the victim and so gets PING first. Its Kill state destroys
        // the victim's object in the middle of the broadcast, and the victim must then neither
        // record anything nor remain in StateMachines.All.
        killer.AddState("Kill").AddAction<RecordingAction>(x => x.onEnter = _ => victim.GameObject.Destroy());
        w.Step();

        StateMachines.Broadcast("PING");

        Assert.Empty(probe.Calls);
        Assert.Single(StateMachines.All);
    }

    [Fact]
    public void SendToObject_WithAndWithoutChildren_ReachesThoseMachines()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var parent = Receiver(w, probe, "parent");
        var child = Receiver(w, probe, "child");
        child.Transform.SetParent(parent.Transform);
        Receiver(w, probe, "other");
        w.Step();

        StateMachines.SendToObject(parent.GameObject, "PING", includeChildren: false, new FsmEventData { StringData = "Ann" });
        Assert.Equal(["parent/FSM:Ann"], probe.Calls);
        // The event came from a direct call and not from a machine, so no sender is recorded.
        Assert.Null(StateMachines.EventData.SentByFsm);

        // The parent has left Idle, so only the child still takes PING.
        probe.Calls.Clear();
        // No data is passed this time, so the shared record still holds "Ann" from the previous
        // send and the child reports it.
        StateMachines.SendToObject(parent.GameObject, "PING", includeChildren: true);
        Assert.Equal(["child/FSM:Ann"], probe.Calls);
    }

    [Theory]
    [InlineData(FsmEventTargetKind.Self, false, "host/Sender")]
    [InlineData(FsmEventTargetKind.GameObject, false, "host/Sender,host/Other")]
    [InlineData(FsmEventTargetKind.GameObject, true, "host/Other")]
    [InlineData(FsmEventTargetKind.GameObjectFSM, false, "host/Other")]
    [InlineData(FsmEventTargetKind.BroadcastAll, false, "host/Sender,host/Other,far/FSM")]
    [InlineData(FsmEventTargetKind.BroadcastAll, true, "host/Other,far/FSM")]
    [InlineData(FsmEventTargetKind.SubFSMs, false, "")]
    public void EventTarget_Kind_ReachesTheMachinesItNames(FsmEventTargetKind kind, bool excludeSelf, string expected)
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var sender = Receiver(w, probe, "host", "Sender");
        Receiver(w, probe, "host", "Other", on: sender.GameObject);
        Receiver(w, probe, "far");
        w.Step();
        // The same fsmName is set for each row but narrows just the GameObjectFSM one; plain
        // GameObject still reaches "Sender". No object is specified, and the GameObject rows then
        // resolve to the sender's own object, which is why "far" appears in the broadcast rows
        // alone.
        var target = new FsmEventTarget { target = kind, excludeSelf = new(excludeSelf), fsmName = new("Other") };

        sender.SendEvent(target, "PING", new FsmEventData { StringData = "" });

        // Receiver writes a colon between name and data, while the expected lists hold names, so
        // the colon is trimmed.
        Assert.Equal(expected, string.Join(",", probe.Calls.Select(c => c.TrimEnd(':'))));
    }

    [Fact]
    public void SendEvent_BeforeTheMachineStarts_TakenAtItsStartInOrderWithTheirDataBeforeTheFirstUpdate()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var fsm = w.Machine("late");
        var off = w.Machine("off");
        foreach (var machine in new[] { fsm, off })
        {
            // The probe is attached for fsm alone, which keeps the enter and exit calls of the
            // second machine out of the compared list.
            machine.AddState("Idle").AddAction<RecordingAction>(x => { x.probe = machine == fsm ? probe : null; x.label = "idle"; x.stay = true; });
            machine.AddGlobalTransition("ONE", "One");
            machine.AddGlobalTransition("TWO", "Two");
            foreach (var name in new[] { "One", "Two" })
            {
                machine.AddState(name).AddAction<RecordingAction>(x =>
                {
                    x.probe = machine == fsm ? probe : null;
                    x.label = name;
                    x.stay = true;
                    // Runs for both machines and writes to the outer probe, so if "off" wrongly
                    // took ONE it would add an entry to the list as well.
                    x.onEnter = a => probe.Add(a.Fsm.Runtime.EventData.StringData!);
                });
            }
        }

        // An event sent while the machine is disabled is dropped, not kept for later: after being
        // enabled and started, "off" is still in Idle.
        off.Enabled = false;
        off.SendEvent("ONE");
        off.Enabled = true;
        StateMachines.SendToObject(fsm.GameObject, "ONE", includeChildren: false, new FsmEventData { StringData = "a" });
        StateMachines.EventData.StringData = "b";
        // SendEvent returns false because no transition is taken yet; the event waits with the
        // data of this moment, "b".
        Assert.False(fsm.SendEvent("TWO"));
        // Overwrites the shared record before the start. The waiting events must still deliver "a"
        // and "b", which shows that each kept its own data.
        StateMachines.EventData.StringData = "later";
        w.Step(2);

        // Idle is entered first, then ONE and TWO are taken in sending order within the first
        // frame. The second frame adds the single "Two.update".
        Assert.Equal(["idle.enter", "idle.entered", "idle.exit", "One.enter", "a", "One.entered", "One.exit", "Two.enter", "b", "Two.entered", "Two.update"], probe.Calls);
        Assert.Equal("Idle", off.ActiveStateName);
    }

    [Fact]
    public void SendEvent_WithData_IsSeenByReceiverThroughSharedRecord()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var receiver = Receiver(w, probe, "target");
        var sender = w.Machine("sender");
        w.Step();

        sender.SendEvent(FsmEventTarget.ToGameObject(FsmOwnerDefault.Specify(new(receiver.GameObject))), "PING",
            new FsmEventData { StringData = "Ann", IntData = 3 });

        Assert.Equal(["target/FSM:Ann"], probe.Calls);
        Assert.Equal(3, StateMachines.EventData.IntData);
        // The record outlives the call, so the sender and the integer can be read once the
        // receiver has reacted.
        Assert.Same(sender, StateMachines.EventData.SentByFsm);
    }

    [Fact]
    public void Event_SentToABusyMachineFromAnother_WaitsForItsActionToReturn()
    {
        using var w = new FsmWorld();
        var probe = new Probe();
        var a = w.Machine("a");
        var b = w.Machine("b");
        var aIdle = a.AddState("Idle");
        aIdle.AddAction<RecordingAction>(x => x.stay = true);
        aIdle.AddTransition("GO", "Calling");
        var calling = a.AddState("Calling");
        // Starts the round trip: b enters Answer inside this call and sends BACK while a is still
        // running this action.
        calling.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "call"; x.stay = true; x.onEnter = _ => b.SendEvent("GO"); });
        calling.AddAction<RecordingAction>(x => { x.probe = probe; x.label = "after"; x.stay = true; });
        calling.AddTransition("BACK", "Done");
        a.AddState("Done");
        b.AddState("Idle").AddTransition("GO", "Answer");
        b.AddState("Answer").AddAction<RecordingAction>(x => { x.stay = true; x.onEnter = _ => a.SendEvent("BACK"); });
        w.Step();

        a.SendEvent("GO");

        // BACK is held until the action returns, so "call.entered" comes before "call.exit". The
        // event then takes a to Done before the second action is entered, so no "after" entry
        // appears.
        Assert.Equal(["call.enter", "call.entered", "call.exit"], probe.Calls);
        Assert.Equal(("Done", "Answer"), (a.ActiveStateName, b.ActiveStateName));
    }
}
