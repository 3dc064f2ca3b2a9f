/*
 * Exercises the actions that write, delete and read custom properties of rooms and players, with
 * two or three clients on the loopback server. A write action answers at once with whether the
 * client sent the request, so the tests then pump frames until the other clients hold the change.
 * Read actions copy from the client's local view, so a test first waits until the value has
 * reached the peer that reads. Output variables are usually seeded with values that differ from
 * the expected ones, to tell a write from an untouched field.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.Properties;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Actions.Properties;

/// <summary>
/// Shares its collection with the other loopback tests, which keeps xUnit from running their
/// classes in parallel with this one.
/// </summary>
[Collection(LoopbackGroup.Name)]
public sealed class CustomPropertyActionTests : LoopbackTest
{
    private const string RoomUpdate = "NET / ON ROOM PROPERTIES UPDATE";
    private const string PlayerUpdate = "NET / ON PLAYER PROPERTIES UPDATE";

    [Fact]
    public void NetSetRoomCustomProperty_ValueThenAbsentValue_EveryClientGetsItThenItsDeletion()
    {
        // DeleteNullProperties makes the room remove a key that is set to null, which the second
        // half relies on.
        var (host, bob) = Pair(new RoomOptions { DeleteNullProperties = true });

        var set = RoomActions.Run<NetSetRoomCustomProperty>(host, a => (a.customPropertyKey, a.customPropertyValue) = (new FsmString("map"), new FsmVar(new FsmString("bay"))));
        Assert.Equal("successEvent", set.Taken);
        Frames.Until(() => Heard(bob, RoomUpdate) && Equals(bob.Client.CurrentRoom!.CustomProperties.GetValueOrDefault("map"), "bay"), host, bob);

        // No value is given here, so the field keeps its absent reset value. For a room property
        // that is accepted and works as a deletion, unlike for a player property further down.
        var absent = RoomActions.Run<NetSetRoomCustomProperty>(host, a => a.customPropertyKey = new FsmString("map"));
        Assert.Equal("successEvent", absent.Taken);
        Frames.Until(() => !bob.Client.CurrentRoom!.CustomProperties.ContainsKey("map"), host, bob);
    }

    [Fact]
    public void NetDeleteRoomCustomProperty_ResetKey_DeletesMyProperty()
    {
        var (host, bob) = Pair(new RoomOptions { DeleteNullProperties = true });
        // Uses the key the delete action has after its reset, so the run below needs no setup.
        host.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["My Property"] = 1 });
        Frames.Until(() => bob.Client.CurrentRoom!.CustomProperties.ContainsKey("My Property"), host, bob);

        Assert.Equal("successEvent", RoomActions.Run<NetDeleteRoomCustomProperty>(bob).Taken);

        // Bob asks and the host is watched, so the deletion must have gone through the server.
        Frames.Until(() => !host.Client.CurrentRoom.CustomProperties.ContainsKey("My Property"), host, bob);
    }

    [Fact]
    public void NetSetRoomCustomProperty_ValueThatCannotTravel_FailsWithTheClientsError()
    {
        var ann = Peer("ann");
        Frames.Join(ann, c => c.CreateRoom("pool"));

        // A game object can be held in a variable but cannot be sent as a property value. The
        // client logs one error and the action turns its refusal into failureEvent.
        var run = RoomActions.Run<NetSetRoomCustomProperty>(ann, a => a.customPropertyValue = new FsmVar(new FsmGameObject(ann.World.CreateGameObject("rock"))));

        Assert.Equal("failureEvent", run.Taken);
        Assert.Single(ann.Log.Errors);
    }

    /// <summary>
    /// The first number picks who asks: 0 is the host and master, actor 1, and 1 is bob, actor 2.
    /// Bob may change himself, the master may change bob, bob may not change the host, and actor 9
    /// does not exist.
    /// </summary>
    [Theory]
    [InlineData(1, PlayerReferences.localPlayer, 0, "successEvent", null)]
    [InlineData(0, PlayerReferences.ByActorNumber, 2, "successEvent", null)]
    [InlineData(1, PlayerReferences.ByActorNumber, 1, "failureEvent", "setting a player custom property different from your LocalPlayer is not allowed, unless you are the current MasterClient")]
    [InlineData(0, PlayerReferences.ByActorNumber, 9, "playerNotFound", "Player reference is null")]
    public void NetSetPlayerCustomProperty_LocalOrAnotherFromTheMasterOrNot_OnlyThoseAllowedAreAsked(int asking, PlayerReferences reference, int actor, string taken, string? report)
    {
        var (host, bob) = Pair();
        var peers = new[] { host, bob };

        var run = RoomActions.Run<NetSetPlayerCustomProperty>(peers[asking], a =>
        {
            (a.player.reference, a.player.actorNumber) = (reference, new FsmInt(actor));
            (a.customPropertyKey, a.customPropertyValue) = (new FsmString("paint"), new FsmVar(new FsmString("red")));
        });

        Assert.Equal(taken, run.Taken);
        Assert.Equal(report is null ? [] : [report], run.Reports);
        if (taken == "successEvent")
        {
            // With localPlayer the row's actor number plays no part, so the first row's 0 is
            // replaced by the asker's own number, 2.
            var target = reference == PlayerReferences.localPlayer ? peers[asking].Client.LocalPlayer.ActorNumber : actor;
            Assert.Equal(target, run.Action._player!.ActorNumber);
            // Every client, the asker included, must both hold the value and hear the event.
            Frames.Until(() => peers.All(p => Equals(p.Client.CurrentRoom!.GetPlayer(target)!.CustomProperties.GetValueOrDefault("paint"), "red") && Heard(p, PlayerUpdate)), host, bob);
        }
        Assert.Empty(host.UnexpectedErrors());
        Assert.Empty(bob.UnexpectedErrors());
    }

    [Fact]
    public void NetSetPlayerCustomProperty_ValueAbsent_FailsWithoutResolvingThePlayer()
    {
        var (host, _) = Pair();

        // Actor 9 would give playerNotFound if it were looked up. The failure over the missing
        // value, with _player still null, shows that the value is tested first.
        var run = RoomActions.Run<NetSetPlayerCustomProperty>(host, a => (a.player.reference, a.player.actorNumber) = (PlayerReferences.ByActorNumber, new FsmInt(9)));

        Assert.Equal("failureEvent", run.Taken);
        Assert.Equal(["customPropertyValue is null "], run.Reports);
        Assert.Null(run.Action._player);
    }

    [Fact]
    public void NetViewDeleteOwnerCustomProperty_ObjectWithoutAView_FailsAndStaysUnfinished()
    {
        var (host, _) = Pair();

        // Without setup the action looks at the object its machine runs on, which has no view. It
        // sends its event but is not marked finished, unlike the case of a view without an owner.
        var run = RoomActions.Run<NetViewDeleteOwnerCustomProperty>(host);
        Assert.Equal(("failure", false), (run.Taken, run.Action.Finished));
        Assert.Equal(["Missing component: Splashmoor.Net.Views.NetworkView on: NetViewDeleteOwnerCustomProperty (searched Parents: False)"], run.Reports);

        // With no event to send, the machine stays in the state with an action that has not
        // finished.
        var silent = RoomActions.Run<NetViewDeleteOwnerCustomProperty>(host, a => a.failure = null);
        Assert.Equal((null, RoomActionRun<NetViewDeleteOwnerCustomProperty>.ActState, false), (silent.Taken, silent.Machine.ActiveStateName, silent.Action.Finished));
    }

    [Fact]
    public void NetViewDeleteOwnerCustomProperty_SceneViewWithoutOwner_FailsAndFinishes()
    {
        var (host, _) = Pair();

        // The proxy's object has a view, but it belongs to the scene and has no owning player.
        // That fails as well, yet the action does finish.
        var run = RoomActions.Run<NetViewDeleteOwnerCustomProperty>(host, a => a.gameObject = On(host.Proxy!.GameObject));

        Assert.Equal(("failure", true), (run.Taken, run.Action.Finished));
    }

    [Fact]
    public void NetViewDeleteOwnerCustomProperty_ByTheOwnerOrAnotherPlayer_DeletesOrTheServerRefuses()
    {
        // The template is registered in every peer, since each one has to build its own copy of
        // the boat.
        var peers = Room(["host", "bob", "cat"], prepare: p => BoatTemplate.RegisterIn(p), options: new RoomOptions { DeleteNullProperties = true });
        var (host, bob, cat) = (peers[0], peers[1], peers[2]);
        bob.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["paint"] = "red", ["My Property"] = 1 });
        var boat = bob.Client.Instantiate(BoatTemplate.Name, Vector3.Zero, Quaternion.Identity)!;
        // Cat needs both the copy and bob's property before acting; the property shows that there
        // is something to delete.
        Frames.Until(() => cat.World.Find(BoatTemplate.Name) is not null && Held(cat, 2, "paint"), [.. peers]);

        // Success means only that the request was sent. The server decides later, and its refusal
        // to let cat change bob's property arrives as an error in cat's log.
        var refused = RoomActions.Run<NetViewDeleteOwnerCustomProperty>(cat, a => a.gameObject = On(cat.World.Find(BoatTemplate.Name)!));
        Assert.Equal("success", refused.Taken);
        Frames.Until(() => cat.Log.Errors.Any(e => e.Message.Contains("the server refused SetProperties (6)", StringComparison.Ordinal)), [.. peers]);

        var deleted = RoomActions.Run<NetViewDeleteOwnerCustomProperty>(bob, a => (a.gameObject, a.customPropertyKey) = (On(boat), new FsmString("paint")));
        Assert.Equal("success", deleted.Taken);
        Frames.Until(() => !Held(host, 2, "paint") && !Held(cat, 2, "paint"), [.. peers]);
        // Cat's refused run used the reset key, My Property. That it is still there shows the
        // refusal had no effect.
        Assert.True(Held(host, 2, "My Property"));
    }

    /// <summary>
    /// The event about being in a room or not takes precedence when it is set. With both cleared,
    /// the outcome of reading the rows decides: success when each key exists, failure on a missing
    /// one or outside a room.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "isNotInRoomEvent")]
    [InlineData(false, false, false, "failureEvent")]
    [InlineData(true, false, true, "isInRoomEvent")]
    [InlineData(true, false, false, "successEvent")]
    [InlineData(true, true, false, "failureEvent")]
    public void NetGetRoomProperties_InOrOutsideARoomWithRows_TellsTheRoomFirstThenTheReading(bool inRoom, bool secondKeyMissing, bool roomEventSet, string taken)
    {
        var ann = Peer("ann");
        if (inRoom)
            Frames.Join(ann, c => c.CreateRoom("pool", new RoomOptions { CustomRoomProperties = new() { ["map"] = "bay", ["laps"] = 3 } }));
        // Seeds differ from the room's values, so rows that were not read can be told apart.
        var values = new[] { new FsmVar(new FsmString("")), new FsmVar(new FsmInt(-1)), new FsmVar(new FsmInt(-1)) };

        var run = RoomActions.Run<NetGetRoomProperties>(ann, a =>
        {
            if (!roomEventSet)
                (a.isInRoomEvent, a.isNotInRoomEvent) = (null, null);
            // The third row repeats laps, a key the room holds, to show whether reading goes on
            // past a missing second key.
            a.customPropertyKeys = [new FsmString("map"), new FsmString(secondKeyMissing ? "missing" : "laps"), new FsmString("laps")];
            a.customPropertiesValues = values;
            a.isInRoom = new FsmBool(!inRoom);
        });

        Assert.Equal(taken, run.Taken);
        Assert.Equal(inRoom, run.Action.isInRoom.Value);
        // Reading stops at the first missing key: with the second one missing the result is bay,
        // -1, -1, though laps exists for the third row. With all keys present it is bay, 3, 3, and
        // outside a room the seeds remain.
        Assert.Equal(inRoom ? ["bay", secondKeyMissing ? -1 : 3, secondKeyMissing ? -1 : 3] : ["", -1, -1], values.Select(v => v.RawValue));
    }

    [Fact]
    public void NetGetRoomProperties_InARoom_CopiesTheBuiltInValues()
    {
        var (host, _) = Pair(new RoomOptions { MaxPlayers = 6, IsVisible = false, CleanupCacheOnLeave = false }, expectedUsers: ["friend"]);

        // The flags are seeded with the opposite of the room's values: open with false, visible
        // and autoCleanUp with true.
        var run = RoomActions.Run<NetGetRoomProperties>(host, a =>
        {
            (a.RoomName, a.maxPlayers, a.open, a.visible, a.autoCleanUp) = (new FsmString(), new FsmInt(), new FsmBool(false), new FsmBool(true), new FsmBool(true));
            a.expectedUsers = new FsmArray(VariableType.String);
        });

        var read = run.Action;
        Assert.Equal(("pool", 2, 6, true, false, false), (read.RoomName.Value, read.playerCount.Value, read.maxPlayers.Value, read.open.Value, read.visible.Value, read.autoCleanUp.Value));
        Assert.Equal(["friend"], read.expectedUsers.Values);
    }

    [Fact]
    public void NetGetPlayersProperties_AnotherPlayer_WritesTheGivenOutputsAndHeldKeysAsText()
    {
        var (host, bob) = Pair();
        bob.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["paint"] = "red", ["laps"] = 3 });
        Frames.Until(() => Held(host, 2, "laps"), host, bob);
        // One output for each way a row can go: a string, a number turned to text, a key the
        // player lacks, and a variable that is None.
        var outputs = new[] { new FsmString(""), new FsmString(""), new FsmString("kept"), FsmVariable.None<FsmString>() };

        var run = RoomActions.Run<NetGetPlayersProperties>(host, a =>
        {
            (a.player.reference, a.player.actorNumber) = (PlayerReferences.ByActorNumber, new FsmInt(2));
            (a.nickname, a.actorNumber, a.isLocal, a.isMasterClient, a.isInactive) = (new FsmString(), new FsmInt(), new FsmBool(true), new FsmBool(true), new FsmBool(true));
            a.customPropertyKeys = [new FsmString("paint"), new FsmString("laps"), new FsmString("missing"), new FsmString("paint")];
            a.customPropertiesValues = outputs;
        });

        var read = run.Action;
        // Finding the player sends no event here; the outputs alone tell of success.
        Assert.Null(run.Taken);
        Assert.Equal(("bob", 2, false, false, false), (read.nickname.Value, read.actorNumber.Value, read.isLocal.Value, read.isMasterClient.Value, read.isInactive.Value));
        Assert.True(read.userId.IsNone);
        // The number 3 arrives as the text "3", the missing key leaves "kept" alone, and the None
        // output stays empty although its key, paint, exists. Unlike the room reading, a missing
        // key does not end the loop.
        Assert.Equal(["red", "3", "kept", ""], outputs.Select(o => o.Value));
        Assert.Same(host.Client.CurrentRoom!.GetPlayer(2), read._player);
        var kept = read.player;
        // Reset puts the other fields back but keeps the same player reference object.
        read.Reset();
        Assert.Same(kept, read.player);
    }

    [Fact]
    public void NetGetPlayersProperties_NobodyFound_WritesNothing()
    {
        var (host, _) = Pair();

        // The nickname still reads "kept" afterwards, so the outputs are not cleared when nobody
        // is found.
        var run = RoomActions.Run<NetGetPlayersProperties>(host, a => (a.player.reference, a.player.actorNumber, a.nickname) = (PlayerReferences.ByActorNumber, new FsmInt(9), new FsmString("kept")));

        Assert.Equal(("playerNotFound", "kept"), (run.Taken, run.Action.nickname.Value));
    }

    [Fact]
    public void NetGetLastMessagePlayerProperties_BeforeAndAfterARemoteEvent_FailsThenReadsItsSender()
    {
        var (host, bob) = Pair();
        bob.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["paint"] = "red" });
        Frames.Until(() => Held(host, 2, "paint"), host, bob);
        var paint = new FsmVar(new FsmString(""));
        // Shared by both runs. The paint variable is the same one each time, so its value after
        // the second run is what that run read.
        void Rows(NetGetLastMessagePlayerProperties a) => (a.customPropertyKeys, a.customPropertiesValues, a.nickName, a.actorNumber) = ([new FsmString("paint")], [paint], new FsmString(), new FsmInt());

        // Bob's property is known already, but no remote event has come in, so there is no sender
        // to read from.
        Assert.Equal("failureEvent", RoomActions.Run<NetGetLastMessagePlayerProperties>(host, Rows).Taken);
        bob.Proxy!.NetRpcBroadcastFsmEvent(RpcTarget.Others, BridgePeer.TestEvent);
        // The proxy remembers the sender when the event arrives, so the second run has to wait for
        // that.
        Frames.Until(() => host.Proxy!.lastMessageNetPlayer is not null, host, bob);

        var run = RoomActions.Run<NetGetLastMessagePlayerProperties>(host, Rows);

        Assert.Equal("successEvent", run.Taken);
        Assert.Equal(("bob", 2, false, false, "red"), (run.Action.nickName.Value, run.Action.actorNumber.Value, run.Action.isLocal.Value, run.Action.isMasterClient.Value, paint.RawValue));
    }

    [Fact]
    public void NetGetLastMessagePlayerProperties_NoSceneProxy_FailsWithTheEngineLogLine()
    {
        var ann = Peer("ann", sceneProxy: false);

        var run = RoomActions.Run<NetGetLastMessagePlayerProperties>(ann);

        Assert.Equal("failureEvent", run.Taken);
        // The log must hold this one line and nothing else, so a peer without a proxy causes no
        // further error.
        Assert.Equal(["FsmNetProxy is missing in the scene"], ann.Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void NetViewGetOwnerProperties_AnOwnedCopyThenNoObject_ReadsTheOwnerOfTheViewOfThePreviousRun()
    {
        var peers = Room(["host", "bob"], prepare: p => BoatTemplate.RegisterIn(p));
        var (host, bob) = (peers[0], peers[1]);
        bob.Client.Instantiate(BoatTemplate.Name, Vector3.Zero, Quaternion.Identity);
        Frames.Until(() => host.World.Find(BoatTemplate.Name) is not null, host, bob);
        var noObject = FsmOwnerDefault.Specify(FsmVariable.None<FsmGameObject>());

        // A new action with no object has no view from an earlier run to fall back on, so it
        // fails.
        Assert.Equal("failureEvent", RoomActions.Run<NetViewGetOwnerProperties>(host, a => a.gameObject = noObject).Taken);

        var run = RoomActions.Run<NetViewGetOwnerProperties>(host, a => (a.gameObject, a.nickname, a.userID) = (On(host.World.Find(BoatTemplate.Name)!), new FsmString(), new FsmString("?")));
        Assert.Equal(("successEvent", "bob"), (run.Taken, run.Action.nickname.Value));
        // The "?" was replaced by an empty string, so the action does write the user id even when
        // there is none to show.
        Assert.Equal("", run.Action.userID.Value);

        run.Action.gameObject = noObject;
        // Cleared so that finding "bob" again proves the second run wrote it.
        run.Action.nickname.Value = "";
        // Runs the same action instance again, now without an object. It still holds _networkView
        // from the run before and reads that view's owner, where the new instance above failed.
        run.Again();
        Assert.Equal(("successEvent", "bob"), (run.Taken, run.Action.nickname.Value));
        Assert.Same(host.World.Find(BoatTemplate.Name)!.GetComponent<NetworkView>(), run.Action._networkView);
    }

    /// <summary>
    /// Joins the two in turn, so the host is actor 1 and master and bob is actor 2. The host's
    /// frames run while bob joins, and the last wait ensures the host knows of him before a test
    /// looks him up.
    /// </summary>
    private (BridgePeer Host, BridgePeer Bob) Pair(RoomOptions? options = null, string[]? expectedUsers = null)
    {
        var host = Peer("host");
        Frames.Join(host, c => c.CreateRoom("pool", options, expectedUsers: expectedUsers));
        var bob = Peer("bob");
        Frames.Join(bob, c => c.JoinRoom("pool"), host);
        Frames.Until(() => host.Client.CurrentRoom!.PlayerCount == 2, host, bob);
        return (host, bob);
    }

    private static FsmOwnerDefault On(GameObject go) => FsmOwnerDefault.Specify(new FsmGameObject(go));

    /// <summary>
    /// Comparing with true turns a missing room or player into false, so this can be polled before
    /// either exists. It tests only for the key, not its value.
    /// </summary>
    private static bool Held(BridgePeer peer, int actor, string key) =>
        peer.Client.CurrentRoom?.GetPlayer(actor)?.CustomProperties.ContainsKey(key) == true;
}
