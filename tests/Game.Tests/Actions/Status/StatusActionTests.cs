/*
 * Runs the status actions inside state machines on loopback peers and compares what they store,
 * and the events they send, with what the peer's client or relay holds. Most tests hand an action
 * to a ViewRpcStatusProbe, whose machine starts on the peer's next frame, so nothing is stored or
 * heard before Frames.Step or Frames.Until. Outputs are preset to values the action should not
 * produce, so an untouched field shows up as a failure or as proof of no write. Tests that follow
 * changes over time build their own machines and log events through RecordEvent.
 */
using System.Globalization;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.Status;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Actions.Status;

/// <summary>
/// xUnit runs the tests of one collection one after another, so classes that share this group name
/// do not run at the same time as each other.
/// </summary>
[Collection(LoopbackGroup.Name)]
public sealed class StatusActionTests : LoopbackTest
{
    /// <summary>
    /// Marks an output nobody has written. If it is still there after further frames, the action
    /// did not store again.
    /// </summary>
    private const string Sentinel = "sentinel";

    /// <summary>A getter run with or without every frame: its output as text, and what the client or the relay holds, as text.</summary>
    private sealed record Getter(FsmStateAction Action, Func<string> Output, Action Overwrite, Func<BridgePeer, string> Expected);

    /// <summary>
    /// Each of the 13 names appears once per mode, which gives 26 cases. A name added here also
    /// needs its own arm in Make, because the default arm there builds the ping action for whatever
    /// it does not recognise.
    /// </summary>
    public static TheoryData<string, bool> Getters
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var name in new[]
            {
                nameof(NetGetAppVersion), nameof(NetGetCloudRegion), nameof(NetGetGameVersion), nameof(NetGetLevelLoadingProgress), nameof(NetGetPlayersCount),
                nameof(NetGetPlayersInRoomsCount), nameof(NetGetPlayersOnMasterCount), nameof(NetGetRoomsCount), nameof(NetGetSendRate), nameof(NetGetSerializationRate),
                nameof(NetGetTime), nameof(NetGetServerTimeStamp), nameof(NetGetPing),
            })
            {
                data.Add(name, false);
                data.Add(name, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Getters))]
    public void Getter_OnceOrEveryFrame_StoresWhatTheClientHoldsOnceOrAgainEachFrameUntilLeft(string name, bool everyFrame)
    {
        // Two players in a room and bob outside it give the counts awaited below, 2 in rooms and 1
        // on the master, so a getter that mixes them up is caught.
        Room(["host", "ann"]);
        var bob = Peer("bob");
        bob.Client.SendRate = 25;
        bob.Client.SerializationRate = 12;
        // Without a lobby the relay gets no room list, and the wait below for a RoomListCount of 1
        // would not end.
        Assert.True(bob.Client.JoinLobby());
        // Statistics and the lobby's room list reach bob from the master a little later.
        Frames.Until(() => bob.Client is { CountOfPlayersInRooms: 2, CountOfPlayersOnMaster: 1 } && bob.Relay!.RoomListCount == 1, [.. Peers]);
        var getter = Make(name, everyFrame);

        var probe = new ViewRpcStatusProbe<FsmStateAction>(bob.World, getter.Action);
        Frames.Step(bob);
        Assert.Equal(getter.Expected(bob), getter.Output());
        // Puts the sentinel back after the first store, so the next two frames show whether the
        // action writes again.
        getter.Overwrite();
        Frames.Step(bob);
        Frames.Step(bob);

        // With everyFrame the value is back in place of the sentinel; without it the sentinel
        // survives both frames. The expected value is read only now, since it may have moved since
        // the first check.
        Assert.Equal(everyFrame ? getter.Expected(bob) : Sentinel, getter.Output());
        Assert.Equal(!everyFrame, getter.Action.Finished);
        // The probe was given no outcomes, so finishing the action leads nowhere and the machine
        // stays in "run".
        Assert.Equal("run", probe.Machine.ActiveStateName);
    }

    /// <summary>
    /// The negative rows tell truncation from flooring: -1.5 gives -1 where a floor would give -2.
    /// The 0.99 row rules out rounding, which would give 1.
    /// </summary>
    [Theory]
    [InlineData(12.9, 12f)]
    [InlineData(0.99, 0f)]
    [InlineData(-0.5, 0f)]
    [InlineData(-1.5, -1f)]
    [InlineData(86_400.75, 86_400f)]
    public void Time_NetworkSeconds_CutTowardZeroToWholeSeconds(double seconds, float stored) =>
        Assert.Equal(stored, NetGetTime.WholeSeconds(seconds));

    [Fact]
    public void Ping_TextAloneOrBoth_TheTextIsTheDecimalFormOfTheRoundTrip()
    {
        var ann = Peer("ann");
        var textOnly = new NetGetPing { pingString = new(Sentinel) };
        // A round trip cannot be -1, so the check for zero or more below passes only if the action
        // wrote the number.
        var both = new NetGetPing { ping = new(-1), pingString = new(Sentinel) };

        _ = new ViewRpcStatusProbe<NetGetPing>(ann.World, textOnly);
        _ = new ViewRpcStatusProbe<NetGetPing>(ann.World, both);
        Frames.Step(ann);

        // NumberStyles.None accepts digits only, so a sign, a space or the untouched sentinel
        // fails here. The text is also passed as the failure message.
        Assert.True(int.TryParse(textOnly.pingString.Value, NumberStyles.None, CultureInfo.InvariantCulture, out _), textOnly.pingString.Value);
        Assert.True(both.ping.Value >= 0);
        Assert.Equal(both.ping.Value.ToString(CultureInfo.InvariantCulture), both.pingString.Value);
    }

    [Fact]
    public void RoomsCount_BeforeAnyRoomListThenAfterAnEmptyOne_StoresMinusOneThenZero()
    {
        var ann = Peer("ann");
        // The preset 7 differs from both expected results, so -1 and 0 must each have been written
        // by the action.
        var action = new NetGetRoomsCount { roomsCount = new(7) };
        var probe = new ViewRpcStatusProbe<NetGetRoomsCount>(ann.World, action);
        Frames.Step(ann);
        var before = action.roomsCount.Value;

        Assert.True(ann.Client.JoinLobby());
        // Waits for a list to arrive rather than for a count, because the list is empty here and
        // its count would say nothing about its arrival.
        Frames.Until(() => ann.Relay!.LastRoomList is not null, ann);
        // The action runs once per entry, so "run" has to be entered again to read the new list.
        // The assertion follows without another frame, so it relies on the action running during
        // SendEvent.
        probe.Machine.SendEvent(ViewRpcStatusProbe<NetGetRoomsCount>.Rerun);

        Assert.Equal((-1, 0), (before, action.roomsCount.Value));
    }

    /// <summary>
    /// Each action has one row expecting true and one expecting false, so an action that returned a
    /// constant would fail one of them.
    /// </summary>
    public static TheoryData<string, string, bool> Tests => new()
    {
        // the test, the client it runs on, the value it stores (the event follows it)
        { nameof(NetGetIsConnected), "connected", true },
        { nameof(NetGetIsConnected), "fresh", false },
        { nameof(NetGetOfflineMode), "connected", false },
        { nameof(NetGetOfflineMode), "offline", true },
        { nameof(NetGetAutomaticallySyncScene), "syncing", true },
        { nameof(NetGetAutomaticallySyncScene), "connected", false },
        { nameof(NetGetIsMasterClient), "host", true },
        { nameof(NetGetIsMasterClient), "connected", false },
    };

    [Theory]
    [MemberData(nameof(Tests))]
    public void Test_OnEachKindOfClient_StoresTheValueAndSendsItsEvent(string name, string client, bool value)
    {
        // The client name selects the setup as well as naming the peer: "host" needs a room of its
        // own to be its master, while "connected" and "syncing" fall to the default arm and differ
        // only in the flag set below.
        var peer = client switch
        {
            "fresh" => Unconnected("fresh"),
            "offline" => Unconnected("offline"),
            "host" => Room(["host"])[0],
            _ => Peer(client),
        };
        peer.Client.OfflineMode = client == "offline";
        peer.Client.AutomaticallySyncScene = client == "syncing";
        // Starts as the opposite of the expected value, so an action that stores nothing fails.
        var output = new FsmBool(!value);
        FsmStateAction action = name switch
        {
            nameof(NetGetIsConnected) => new NetGetIsConnected { isConnected = output, isConnectedEvent = new("yes"), isNotConnectedEvent = new("no") },
            nameof(NetGetOfflineMode) => new NetGetOfflineMode { offlineMode = output, isOfflineEvent = new("yes"), isOnlineEvent = new("no") },
            nameof(NetGetAutomaticallySyncScene) => new NetGetAutomaticallySyncScene { automaticallySyncScene = output, isAutomaticallySyncSceneEvent = new("yes"), isNotAutomaticallySyncSceneEvent = new("no") },
            _ => new NetGetIsMasterClient { isMasterClient = output, isMasterClientEvent = new("yes"), isNotMasterClientEvent = new("no") },
        };

        var probe = new ViewRpcStatusProbe<FsmStateAction>(peer.World, action, "yes", "no");
        Frames.Step(peer);

        // Single throws when no event or more than one was recorded, so this also checks that
        // exactly one was sent.
        Assert.Equal((value, value ? "yes" : "no"), (output.Value, probe.HeardNames.Single()));
    }

    [Fact]
    public void IsMasterClient_WatchingWhenTheMasterLeaves_ReportsTheChangeOnceInTheThirdFrame()
    {
        // The var pattern always matches; it only names the array so both peers can be taken from
        // it in one expression, and the default branch is not reached.
        var (host, ann) = (Room(["host", "ann"]) is var peers ? (peers[0], peers[1]) : default);
        var heard = new List<HeardEvent>();
        var fsm = ann.World.CreateGameObject("watcher").AddComponent<StateMachine>();
        // Ann is not the master at first, so this state sends "watch" and the watching state is
        // entered in the same frame.
        fsm.AddState("enter").AddAction<NetGetIsMasterClient>(a => { a.isMasterClientEvent = new("was master"); a.isNotMasterClientEvent = new("watch"); });
        var watch = fsm.AddState("watch");
        // The output is preset to true although ann is not the master. The first read therefore
        // replaces it with false, and that must not count as a change.
        var watcher = watch.AddAction<NetGetIsMasterClient>(a => { a.everyFrame = true; a.isMasterClient = new(true); a.onValueChanged = new("changed"); });
        watch.AddAction<RecordEvent>(a => a.Heard = heard);
        foreach (var name in new[] { "was master", "changed" })
            fsm.AddState(name).AddAction<RecordEvent>(a => a.Heard = heard);
        foreach (var name in new[] { "was master", "watch", "changed" })
            fsm.AddGlobalTransition(name, name);
        Frames.Step(ann);
        var entered = ann.World.Time.FrameCount;

        // Ann learns of the new master only when her client dispatches again, which the test lets happen in the third frame.
        ann.Client.IsMessageQueueRunning = false;
        Assert.True(host.Client.LeaveRoom());
        Frames.Until(() => host.Client.State == ClientState.ConnectedToMasterServer, host);
        // Only the host is stepped, which gives the news time to reach ann's side while her own
        // frame count stands still. That keeps the frame arithmetic below exact.
        Frames.For(TimeSpan.FromMilliseconds(200), host);
        Frames.Step(ann);
        Frames.Step(ann);
        // Taken after two frames with her queue stopped: the value is still false and only the
        // entry into "watch" has been heard.
        var before = (watcher.isMasterClient.Value, heard.Count);
        ann.Client.IsMessageQueueRunning = true;
        Frames.Step(ann);

        Assert.Equal((false, 1), before);
        Assert.True(ann.Client.IsMasterClient);
        // The two steps with the queue stopped are frames entered + 1 and entered + 2; the step
        // after it runs again is entered + 3, where the change must be heard once.
        Assert.Equal([("watch", entered), ("changed", entered + 3)], heard.Select(h => (h.Name, h.Frame)));
        Assert.True(watcher.isMasterClient.Value);
    }

    [Fact]
    public void ClientState_WhileItsStateIsActive_FollowsEveryChangeAndNoneOnceLeft()
    {
        var ann = Peer("ann");
        // Both fields are preset to Disconnected, so finding the connected state in both after the
        // first frame shows that entering the state fills them.
        var action = new NetGetClientState { clientState = new(ClientState.Disconnected), previousClientState = new(ClientState.Disconnected), OnClientStateChanged = new("changed") };
        var heard = new List<HeardEvent>();
        var fsm = ann.World.CreateGameObject("follower").AddComponent<StateMachine>();
        fsm.AddState("watch").AddAction(action);
        // The probe text is built when the event is recorded, so it captures the pair of states as
        // it stood at that change, before "watch" is entered again and overwrites it.
        fsm.AddState("changed").AddAction<RecordEvent>(a => { a.Heard = heard; a.Probe = () => $"{action.previousClientState.RawNumber}>{action.clientState.RawNumber}"; });
        fsm.AddState("idle");
        fsm.AddGlobalTransition("changed", "changed");
        // Returns to "watch" after each recorded change; without it the machine would stay in
        // "changed".
        fsm.FindState("changed")!.AddTransition("FINISHED", "watch");
        fsm.AddGlobalTransition("STOP", "idle");
        Frames.Step(ann);
        var entered = (action.previousClientState.Value, action.clientState.Value, action.Finished, heard.Count);

        Frames.Join(ann, c => c.CreateRoom("pool"));
        // Moves the machine to "idle" before the room is left, so the changes caused by leaving
        // must not be recorded.
        fsm.SendEvent("STOP");
        Assert.True(ann.Client.LeaveRoom());
        Frames.Until(() => ann.Client.State == ClientState.ConnectedToMasterServer, ann);

        Assert.Equal((ClientState.ConnectedToMasterServer, ClientState.ConnectedToMasterServer, true, 0), entered);
        Assert.Contains("8>9", heard.Select(h => h.Probe));
        // Counts the client's states from the first ConnectedToMasterServer up to, but not
        // including, Joined, which equals the number of changes between them. For example, master,
        // A, B, Joined takes three states and makes three changes.
        Assert.Equal(ann.States.SkipWhile(s => s != ClientState.ConnectedToMasterServer).TakeWhile(s => s != ClientState.Joined).Count(), heard.Count);
        // Re-entering "watch" after the last change stores the current state in both fields, and
        // leaving the room later must not alter them.
        Assert.Equal((ClientState.Joined, ClientState.Joined), (action.previousClientState.Value, action.clientState.Value));
    }

    public static TheoryData<bool, bool, string, string> Causes => new()
    {
        // with a relay, after a disconnection, the event, the text stored
        { true, false, "successEvent", "None" },
        { true, true, "successEvent", "DisconnectByClientLogic" },
        { false, false, "failureEvent", Sentinel },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void LastDisconnectionCause_WithOrWithoutRelayAndDisconnection_StoresTheRecordedCauseOrFails(bool relay, bool disconnect, string outcome, string text)
    {
        var ann = Peer("ann", relay: relay);
        if (disconnect)
        {
            ann.Client.Disconnect();
            Frames.Until(() => ann.Client.State == ClientState.Disconnected, ann);
        }
        // MaxCcuReached is a cause that no row expects, so it remains only when the action stores
        // nothing.
        var action = new NetGetLastDisconnectionCause
        {
            lastDisconnectionCause = new(DisconnectCause.MaxCcuReached),
            lastDisconnectionCauseAsString = new(Sentinel),
            successEvent = new("successEvent"),
            failureEvent = new("failureEvent"),
        };

        var probe = new ViewRpcStatusProbe<NetGetLastDisconnectionCause>(ann.World, action, "successEvent", "failureEvent");
        Frames.Step(ann);

        Assert.Equal(outcome, probe.HeardNames.Single());
        Assert.Equal(text, action.lastDisconnectionCauseAsString.Value);
        // On success the enum must agree with the text, so the text is parsed back: "None" gives
        // DisconnectCause.None. Without a relay the preset must survive.
        Assert.Equal(relay ? Enum.Parse<DisconnectCause>(text) : DisconnectCause.MaxCcuReached, action.lastDisconnectionCause.Value);
        Assert.Equal(relay ? [] : ["FsmNetCallbacksProxy is missing in the scene"], ann.UnexpectedErrors());
    }

    [Fact]
    public void EventData_AfterADisconnectionThenAfterALaterCallback_FindsTheCauseThenFails()
    {
        var ann = Peer("ann");
        var action = new NetGetEventData { cause = new(DisconnectCause.None), successEvent = new("successEvent"), failureEvent = new("failureEvent") };
        // Asks for a callback that does not occur in this test, so it must fail on every run and
        // leave its cause at None.
        var asked = new NetGetEventData { net2Event = NetCallbacksWithData.OnPlayerLeftRoom, cause = new(DisconnectCause.None), successEvent = new("successEvent"), failureEvent = new("failureEvent") };
        var probe = new ViewRpcStatusProbe<NetGetEventData>(ann.World, action, "successEvent", "failureEvent");
        var other = new ViewRpcStatusProbe<NetGetEventData>(ann.World, asked, "successEvent", "failureEvent");
        foreach (var machine in new[] { probe.Machine, other.Machine })
        {
            // After its first run each machine rests in an outcome state, so these global
            // transitions are what bring it back to "run" when the callbacks arrive.
            machine.AddGlobalTransition("NET / ON DISCONNECTED", "run");
            machine.AddGlobalTransition("NET / ON CONNECTED TO MASTER", "run");
        }
        // Setting this after construction works because the probe's recording states call the
        // Probe property at each event instead of keeping its first value.
        probe.Probe = () => $"{action.cause.Value} {action._ok}";
        Frames.Step(ann);

        ann.Client.Disconnect();
        Frames.Until(() => probe.Heard.Count == 2, ann);
        Assert.True(ann.Client.ConnectUsingSettings());
        Frames.Until(() => probe.Heard.Count == 3, ann);

        Assert.Equal(["failureEvent", "successEvent", "failureEvent"], probe.HeardNames);
        // The third entry keeps the cause stored by the second run while _ok is False again: a
        // failed run resets the flag but does not clear the earlier output.
        Assert.Equal(["None False", "DisconnectByClientLogic True", "DisconnectByClientLogic False"], probe.Heard.Select(h => h.Probe));
        // The relay still holds the cause after reconnecting, so the third run fails because a
        // later callback has arrived, not because the cause was lost.
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, ann.Relay!.lastDisconnectCause);
        Assert.Equal(["failureEvent", "failureEvent", "failureEvent"], other.HeardNames);
        Assert.Equal(DisconnectCause.None, asked.cause.Value);
    }

    [Fact]
    public void EventData_WithoutARelay_Fails()
    {
        var ann = Peer("ann", relay: false);
        var probe = new ViewRpcStatusProbe<NetGetEventData>(ann.World, new NetGetEventData { successEvent = new("successEvent"), failureEvent = new("failureEvent") }, "successEvent", "failureEvent");

        Frames.Step(ann);

        Assert.Equal(["failureEvent"], probe.HeardNames);
    }

    /// <summary>
    /// Pairs an action with three closures: one shows its output as text, one puts the sentinel
    /// back and one reads the expected value. One variable of each type is created and the chosen
    /// arm binds those it needs.
    /// </summary>
    private static Getter Make(string name, bool everyFrame)
    {
        static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture)!;
        var s = new FsmString(Sentinel);
        var i = new FsmInt(-7);
        var f = new FsmFloat(-7);
        Getter Strings(FsmStateAction a, Func<NetClient, string> read) => new(a, () => s.Value, () => s.Value = Sentinel, p => read(p.Client));
        // -7 stands in for the sentinel in numeric outputs, so 25 reads as "25" and an untouched
        // -7 reads as the sentinel. The reader takes the whole peer because the room count comes
        // from the relay, not the client.
        Getter Ints(FsmStateAction a, Func<BridgePeer, int> read) => new(a, () => i.Value == -7 ? Sentinel : Text(i.Value), () => i.Value = -7, p => Text(read(p)));
        Getter Floats(FsmStateAction a, Func<NetClient, float> read) => new(a, () => f.Value == -7 ? Sentinel : Text(f.Value), () => f.Value = -7, p => Text(read(p.Client)));
        return name switch
        {
            nameof(NetGetAppVersion) => Strings(new NetGetAppVersion { appVersion = s, everyFrame = everyFrame }, c => c.AppVersion),
            nameof(NetGetCloudRegion) => Strings(new NetGetCloudRegion { cloudRegion = s, everyFrame = everyFrame }, c => c.CloudRegion!),
            nameof(NetGetGameVersion) => Strings(new NetGetGameVersion { gameVersion = s, everyFrame = everyFrame }, c => c.GameVersion),
            nameof(NetGetLevelLoadingProgress) => Floats(new NetGetLevelLoadingProgress { levelLoadingProgress = f, everyFrame = everyFrame }, c => c.LevelLoadingProgress),
            nameof(NetGetPlayersCount) => Ints(new NetGetPlayersCount { playersCount = i, everyFrame = everyFrame }, p => p.Client.CountOfPlayers),
            nameof(NetGetPlayersInRoomsCount) => Ints(new NetGetPlayersInRoomsCount { playersInRoomsCount = i, everyFrame = everyFrame }, p => p.Client.CountOfPlayersInRooms),
            nameof(NetGetPlayersOnMasterCount) => Ints(new NetGetPlayersOnMasterCount { playersOnMasterCount = i, everyFrame = everyFrame }, p => p.Client.CountOfPlayersOnMaster),
            nameof(NetGetRoomsCount) => Ints(new NetGetRoomsCount { roomsCount = i, everyFrame = everyFrame }, p => p.Relay!.RoomListCount),
            nameof(NetGetSendRate) => Ints(new NetGetSendRate { sendRate = i, everyFrame = everyFrame }, p => p.Client.SendRate),
            nameof(NetGetSerializationRate) => Ints(new NetGetSerializationRate { serializationRate = i, everyFrame = everyFrame }, p => p.Client.SerializationRate),
            nameof(NetGetTime) => Floats(new NetGetTime { time = f, everyFrame = everyFrame }, c => (int)c.Time),
            nameof(NetGetServerTimeStamp) => Floats(new NetGetServerTimeStamp { serverTimeStamp = f, everyFrame = everyFrame }, c => c.ServerTimestamp),
            // The round trip moves on the transport's own thread, so only its text form is compared with the number read beside it.
            _ => PingText(new NetGetPing { ping = i, pingString = s, everyFrame = everyFrame }, i, s),
        };
    }

    /// <summary>
    /// The expected text comes from the number the action stored itself, so the peer is ignored.
    /// Overwrite resets only the text and leaves that number for the comparison.
    /// </summary>
    private static Getter PingText(NetGetPing ping, FsmInt number, FsmString text) =>
        new(ping, () => text.Value, () => text.Value = Sentinel, _ => number.Value.ToString(CultureInfo.InvariantCulture));
}
