/*
 * Tests how the callback relay turns client callbacks into broadcast events and keeps the last
 * results for actions to read. Most tests use loopback peers whose frames are stepped by hand,
 * because the outcome depends on which callbacks reach a client within one dispatch. Player
 * entering and leaving is held on a stack and sent one a frame, while other callbacks go out at
 * once. The static fields belong to the world that is currently entered, so a test has to enter a
 * world before reading them. The last tests call the relay directly and need no server.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Bridge;

[Collection(LoopbackGroup.Name)]
public sealed class FsmNetCallbacksProxyTests : LoopbackTest
{
    private const string Entered = "NET / ON PLAYER ENTERED ROOM";
    private const string Left = "NET / ON PLAYER LEFT ROOM";
    private const string PropertiesUpdate = "NET / ON PLAYER PROPERTIES UPDATE";

    [Fact]
    public void PlayerCallbacks_ArrivingInOneDispatch_GoOutOneAFrameNewestFirstBehindOnesRelayedAtOnce()
    {
        var host = Peer("host");
        Frames.Join(host, c => c.CreateRoom("pool"));
        var relay = host.Relay!;
        // The probe is evaluated as each event is heard, so it records the relay's fields at the
        // time of the broadcast and not their final values.
        host.Events.Probe = () => $"{relay.LastCallback} #{relay.lastMessageNetPlayer?.ActorNumber} rooms {relay.RoomListCount}";
        host.Events.Heard.Clear();

        // The host is not stepped, so all that the others cause reaches it in its next dispatch.
        var ann = Peer("ann");
        Frames.Join(ann, c => c.JoinRoom("pool"));
        var bob = Peer("bob");
        Frames.Join(bob, c => c.JoinRoom("pool"), ann);
        Assert.True(ann.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["lap"] = 1 }));
        // Once bob has the change, the server has sent the host all of it too; the rest is the loopback's delay.
        Frames.Until(() => bob.Client.CurrentRoom!.GetPlayer(2)?.CustomProperties.ContainsKey("lap") == true, ann, bob);
        Frames.For(TimeSpan.FromMilliseconds(300), ann, bob);

        // The first step delivers everything. The property update goes out during the dispatch,
        // and the two entries are stacked as 2 then 3; the same frame sends 3, and the next one
        // sends 2. The third step would expose a repeated broadcast.
        Frames.Step(host);
        var first = host.World.Time.FrameCount;
        Frames.Step(host);
        Frames.Step(host);

        var heard = host.Events.Heard.Where(h => h.Name is Entered or Left or PropertiesUpdate).ToList();
        Assert.Equal(
        [
            new HeardEvent(first, PropertiesUpdate, null, 0, "OnPlayerPropertiesUpdate #2 rooms -1"),
            new HeardEvent(first, Entered, null, 0, "OnPlayerEnteredRoom #3 rooms -1"),
            new HeardEvent(first + 1, Entered, null, 0, "OnPlayerEnteredRoom #2 rooms -1"),
        ], heard);
        Assert.Empty(relay.NetCallbacksStack);
        Assert.Empty(host.UnexpectedErrors());
    }

    /// <summary>
    /// Both callbacks arrive in one dispatch, with the entry stacked below the departure. Taking
    /// from the top announces the departure first and the entry a frame later, so listeners cannot
    /// rely on the order of the real events.
    /// </summary>
    [Fact]
    public void PlayerCallbacks_EnterAndLeaveBeforeNextFrame_LeftBroadcastFirst()
    {
        var host = Peer("host");
        Frames.Join(host, c => c.CreateRoom("pool"));
        host.Events.Heard.Clear();

        var ann = Peer("ann");
        Frames.Join(ann, c => c.JoinRoom("pool"));
        Assert.True(ann.Client.LeaveRoom());
        Frames.Until(() => ann.Client.State == ClientState.ConnectedToMasterServer, ann);
        Frames.For(TimeSpan.FromMilliseconds(300), ann);

        Frames.Step(host);
        Frames.Step(host);

        var heard = host.Events.Heard.Where(h => h.Name is Entered or Left).ToList();
        Assert.Equal([Left, Entered], heard.Select(h => h.Name));
        Assert.Equal(heard[0].Frame + 1, heard[1].Frame);
        // The player is still available from the relay although ann has already left the room.
        Assert.Equal(2, host.Relay!.lastMessageNetPlayer!.ActorNumber);
    }

    [Fact]
    public void FailureFields_SetByFailuresResetBySuccess_DisplayDataKeptFromLastFailure()
    {
        var host = Peer("host");
        Frames.Join(host, c => c.CreateRoom("pool"));
        var bob = Peer("bob");
        var relay = bob.Relay!;
        // The static failure flags are looked up in the entered world, so bob's stays entered for
        // all the reads below.
        using var inBob = bob.World.Enter();

        Assert.True(bob.Client.JoinRoom("nowhere"));
        Frames.Until(() => FsmNetCallbacksProxy.lastJoinRoomFailed, bob, host);
        Assert.Equal((short)ReturnCode.RoomNotFound, relay.LastJoinRoomFailedReturnCode);

        Assert.True(bob.Client.JoinRandomRoom(new PropertyTable { ["track"] = "none such" }, 0));
        Frames.Until(() => FsmNetCallbacksProxy.lastJoinRandomRoomFailed, bob, host);
        Assert.Equal((short)ReturnCode.NoRandomMatchFound, relay.LastJoinRandomRoomFailedReturnCode);

        Assert.True(bob.Client.CreateRoom("pool"));
        Frames.Until(() => FsmNetCallbacksProxy.lastCreateRoomFailed, bob, host);
        Assert.Equal((short)ReturnCode.RoomNameTaken, relay.LastCreateRoomFailedReturnCode);
        // A copy is taken so that the list can be compared after the later success, whatever the
        // relay does with its own.
        var failure = relay._LastCallbackDataDebug.ToList();
        Assert.Equal(["ReturnCode", "Message"], failure.Select(e => e.Key));
        Assert.Equal("1", failure[0].Value);
        Assert.Equal(relay.LastCreateRoomFailedMessage, failure[1].Value);
        Assert.NotEmpty(relay.LastCreateRoomFailedMessage);

        // One successful creation must clear all three failures, not just the one about creating.
        Frames.Join(bob, c => c.CreateRoom("bob's"), host);

        Assert.False(FsmNetCallbacksProxy.lastCreateRoomFailed);
        Assert.False(FsmNetCallbacksProxy.lastJoinRoomFailed);
        Assert.False(FsmNetCallbacksProxy.lastJoinRandomRoomFailed);
        Assert.Equal((0, "", 0, "", 0, ""), (relay.LastCreateRoomFailedReturnCode, relay.LastCreateRoomFailedMessage,
            relay.LastJoinRoomFailedReturnCode, relay.LastJoinRoomFailedMessage, relay.LastJoinRandomRoomFailedReturnCode, relay.LastJoinRandomRoomFailedMessage));
        // The display data still describes the failed creation: success resets the fields but does
        // not write new data here.
        Assert.Equal(failure, relay._LastCallbackDataDebug);
        // The space at the end of the failed creation's name is part of the event and must be kept
        // for the match. The filter preserves order and repeats, so this also checks that each
        // outcome was heard once and in this sequence.
        string[] outcomes = ["NET / ON JOINED ROOM FAILED", "NET / ON JOIN RANDOM ROOM FAILED", "NET / ON CREATE ROOM FAILED ", "NET / ON CREATED ROOM", "NET / ON JOINED ROOM"];
        Assert.Equal(outcomes, bob.Events.Heard.Select(h => h.Name).Where(outcomes.Contains));
        Assert.Empty(bob.UnexpectedErrors());
    }

    [Fact]
    public void RoomListCount_BeforeAnyListThenAfterAnEmptyOne_MinusOneThenZero()
    {
        var ann = Peer("ann");
        var relay = ann.Relay!;
        // -1 means that no list has arrived yet, which keeps that state apart from an empty list
        // with count 0.
        Assert.Equal(-1, relay.RoomListCount);

        Assert.True(ann.Client.JoinLobby());
        Frames.Until(() => relay.LastRoomList is not null, ann);

        Assert.Equal(0, relay.RoomListCount);
        Assert.Equal("NET / ON ROOM LIST UPDATE", ann.Events.Named("NET / ON ROOM LIST UPDATE").Single().Name);
    }

    [Fact]
    public void ClientStateWatchers_OfRelayAndSceneProxy_EachBroadcastEveryChangeInTheSameFrame()
    {
        // Built directly and not through Peer, because the watchers must be running before the
        // client connects. The two idle steps show that an unchanged state broadcasts nothing.
        using var ann = new BridgePeer(Server, "ann");
        Frames.Step(ann);
        Frames.Step(ann);
        Assert.Empty(ann.Events.Heard);

        Assert.True(ann.Client.ConnectUsingSettings());
        Frames.Until(() => ann.Client.State == ClientState.ConnectedToMasterServer, ann);
        Frames.Step(ann);

        var states = ann.Events.Heard.Where(h => h.Name.StartsWith("NET / CLIENT STATE / ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(states);
        // Two watchers report each change, so the events come in pairs with the same name and
        // frame. The probe text is blanked because it is not part of the comparison.
        Assert.All(states.Chunk(2), pair => Assert.Equal(pair[0] with { Probe = "" }, pair[1] with { Probe = "" }));
        Assert.Equal("NET / CLIENT STATE / CONNECTED TO MASTERSERVER", states[^1].Name);
        var changes = ann.Lines.Where(l => l.Contains("Net.NetworkClientState changed from", StringComparison.Ordinal)).ToList();
        Assert.Equal(states.Count, changes.Count);
        // Half of the log lines carry the relay's prefix, so one line of each pair is the relay's
        // and the other is not.
        Assert.Equal(changes.Count / 2, changes.Count(l => l.StartsWith(FsmNetCallbacksProxy.DebugLabelPrefix + "Net.NetworkClientState", StringComparison.Ordinal)));
        Assert.Empty(ann.UnexpectedErrors());
    }

    [Fact]
    public void ClientStateWatcher_FirstFrameOnAClientAlreadyOnTheMaster_BroadcastsThatState()
    {
        // The client has already reached the master server when the relay is added, so no change
        // is left for it to witness. Its first frame must report the current state nonetheless.
        var ann = Peer("ann", relay: false, sceneProxy: false);
        ann.Events.Heard.Clear();

        ann.World.CreateGameObject("late relay").AddComponent<FsmNetCallbacksProxy>();
        Frames.Step(ann);

        Assert.Equal(["NET / CLIENT STATE / CONNECTED TO MASTERSERVER"], ann.Events.Heard.Select(h => h.Name));
    }

    [Fact]
    public void AuthenticationFields_FailureThenResponse_KeepFailureMessageClearFlag()
    {
        using var world = new World();
        using var inWorld = world.Enter();
        var relay = world.CreateGameObject("relay").AddComponent<FsmNetCallbacksProxy>();

        relay.OnCustomAuthenticationFailed("ticket refused");
        Assert.True(FsmNetCallbacksProxy.lastAuthenticationFailed);
        Assert.Equal([new("Message", "ticket refused")], relay._LastCallbackDataDebug);

        // The response clears the flag and replaces the display data, but the message of the
        // earlier failure stays readable. Values are shown as text, with null written as "null".
        relay.OnCustomAuthenticationResponse(new Dictionary<string, object?> { ["level"] = 3, ["title"] = null });

        Assert.False(FsmNetCallbacksProxy.lastAuthenticationFailed);
        Assert.Equal("ticket refused", FsmNetCallbacksProxy.lastAuthenticationDebugMessage);
        Assert.Equal([new("level", "3"), new("title", "null")], relay._LastCallbackDataDebug);
        Assert.Equal(NetCallbacks.OnCustomAuthenticationResponse, relay.LastCallback);
        Assert.Equal("NET / ON CUSTOM AUTHENTICATION RESPONSE", relay.LastCallbackEvent);
    }

    /// <summary>
    /// The fields are static in form but held per world: a failure recorded in the first world is
    /// invisible in the second and still there on return.
    /// </summary>
    [Fact]
    public void ClassWideFields_TwoWorlds_EachKeepsItsOwn()
    {
        using var first = new World();
        using var second = new World();
        FsmNetCallbacksProxy relay;
        using (first.Enter())
        {
            relay = first.CreateGameObject("relay").AddComponent<FsmNetCallbacksProxy>();
            relay.OnCreateRoomFailed(1, "taken");
        }

        using (second.Enter())
        {
            Assert.Null(FsmNetCallbacksProxy.Instance);
            Assert.False(FsmNetCallbacksProxy.lastCreateRoomFailed);
        }

        using (first.Enter())
        {
            Assert.Same(relay, FsmNetCallbacksProxy.Instance);
            Assert.True(FsmNetCallbacksProxy.lastCreateRoomFailed);
            // Instance must be empty right after the call, without a frame in between.
            relay.GameObject.Destroy();
            Assert.Null(FsmNetCallbacksProxy.Instance);
        }
    }
}
