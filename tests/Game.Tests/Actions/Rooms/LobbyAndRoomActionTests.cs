/*
 * Runs the lobby, room, scene, nickname and friend list actions on connected peers and checks both
 * their immediate answer and what follows from it. RoomActions.Run starts an action, after an
 * optional setup of its fields, and returns the event it took, its reports and the action itself.
 * "willProceed" only means that the request went out; the server's verdict comes later as a
 * relayed event or as changed client or room state, so the tests wait for it with Frames.Until.
 * Fields such as result are often preset to the opposite of what is expected, so that a match
 * proves the action wrote them.
 */
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.Connection;
using Splashmoor.Game.Actions.Rooms;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Actions.Rooms;

[Collection(LoopbackGroup.Name)]
public sealed class LobbyAndRoomActionTests : LoopbackTest
{
    private const string JoinedRoom = "NET / ON JOINED ROOM";
    private const string CreatedRoom = "NET / ON CREATED ROOM";

    [Fact]
    public void NetJoinLobbyThenNetLeaveLobby_OnTheMaster_ProceedInTheNamedLobbyThenLeaveIt_OutsideThemTheyRefuse()
    {
        var ann = Peer("ann");

        // Name and type are set on the lobby object the action already holds; that object is not
        // replaced.
        var join = RoomActions.Run<NetJoinLobby>(ann, a => (a.lobby.name, a.lobby.type) = (new FsmString("sql"), new FsmEnum(LobbyType.SqlLobby)));
        Assert.Equal("willProceed", join.Taken);
        Frames.Until(() => Heard(ann, "NET / ON JOINED LOBBY"), ann);
        Assert.Equal(("sql", LobbyType.SqlLobby), (ann.Client.CurrentLobby!.Name, ann.Client.CurrentLobby.Type));
        // The joined lobby also stays behind as the client's default, which the random join
        // further down relies on.
        Assert.Equal("sql", ann.Client.DefaultLobby.Name);

        Assert.Equal("willProceed", RoomActions.Run<NetLeaveLobby>(ann).Taken);
        Frames.Until(() => Heard(ann, "NET / ON LEFT LOBBY"), ann);
        // The same action is refused now, since the lobby has already been left.
        Assert.Equal("willNotProceed", RoomActions.Run<NetLeaveLobby>(ann).Taken);

        var outside = Unconnected("bob");
        Assert.Equal("willNotProceed", RoomActions.Run<NetJoinLobby>(outside).Taken);
    }

    /// <summary>
    /// The limit is clamped, not wrapped: 260 becomes 255 and -1 becomes 0, where a plain byte cast
    /// would give 4 and 255. An empty room name is accepted, and the room then gets a generated
    /// one.
    /// </summary>
    [Theory]
    [InlineData("pool", 4, 4)]
    [InlineData("pool", 260, 255)]
    [InlineData("pool", -1, 0)]
    [InlineData("", 4, 4)]
    public void NetCreateRoom_NameAndPlayerLimit_CreatesTheRoomWithTheLimitHeldInAByte(string roomName, int maxPlayers, byte expectedMax)
    {
        var ann = Peer("ann");

        var run = RoomActions.Run<NetCreateRoom>(ann, a =>
        {
            a.roomName = new FsmString(roomName);
            a.maxNumberOfPLayers = new FsmInt(maxPlayers);
            a.isVisible = new FsmBool(false);
            // Starts as false, so the true checked below must come from the action.
            a.result = new FsmBool(false);
        });

        Assert.Equal(("willProceed", true), (run.Taken, run.Action.result.Value));
        Frames.Until(() => Heard(ann, JoinedRoom), ann);
        var room = ann.Client.CurrentRoom!;
        Assert.Equal((expectedMax, false, true), (room.MaxPlayers, room.IsVisible, room.IsOpen));
        Assert.True(roomName.Length == 0 ? room.Name.Length > 0 : room.Name == roomName);
        // Joining is the later of the two events, which is why the wait above is for it.
        Assert.True(Index(ann, CreatedRoom) < Index(ann, JoinedRoom));
    }

    [Fact]
    public void NetCreateRoom_NameTaken_ProceedsThenTheCreationFails()
    {
        var host = Peer("host");
        Frames.Join(host, c => c.CreateRoom("pool"));
        var ann = Peer("ann");

        // The action cannot know that the name is taken, so it still proceeds; the clash is found
        // by the server and comes back as an event.
        var run = RoomActions.Run<NetCreateRoom>(ann, a => a.roomName = new FsmString("pool"));

        Assert.Equal("willProceed", run.Taken);
        // The trailing space is part of the event name being waited for, so trimming the literal
        // would change what is matched.
        Frames.Until(() => Heard(ann, "NET / ON CREATE ROOM FAILED "), host, ann);
        Assert.False(Heard(ann, JoinedRoom));
    }

    [Fact]
    public void NetCreateRoomAdvanced_OptionalFieldsNone_CreatesTheRoomWithTheClientDefaultsAndSendsNoEvent()
    {
        var ann = Peer("ann");

        var run = RoomActions.Run<NetCreateRoomAdvanced>(ann, a => a.roomName = new FsmString("plain"));

        // This action takes no event on success, so Taken is null and Finished is what shows that
        // it ran to its end.
        Assert.Equal((null, true), (run.Taken, run.Action.Finished));
        Assert.Null(run.Action._expectedUsers);
        Frames.Until(() => Heard(ann, JoinedRoom), ann);
        var room = ann.Client.CurrentRoom!;
        // Only the name was set, so these are the defaults: four players, both lifetimes 0 and
        // cleanup on.
        Assert.Equal((4, 0, 0, true), (room.MaxPlayers, room.PlayerTtl, room.EmptyRoomTtl, room.AutoCleanUp));
        Assert.Equal((false, true, false), (room.DeleteNullProperties, room.BroadcastPropertiesChangeToAll, room.PublishUserId));
        Assert.Empty(room.CustomProperties);
        Assert.Empty(room.PropertiesListedInLobby);
        Assert.Empty(room.ExpectedUsers);
    }

    [Fact]
    public void NetCreateRoomAdvanced_EveryOptionGiven_CreatesTheRoomWithThemAndTheLaterRowOfAKey()
    {
        var ann = Peer("ann");
        ann.World.CreateGameObject("holder");

        RoomActions.Run<NetCreateRoomAdvanced>(ann, a =>
        {
            a.roomName = new FsmString("tuned");
            // Above the byte range, so the room is expected to hold 255.
            a.maxNumberOfPLayers = new FsmInt(260);
            a.playerTimeToLive = new FsmInt(5000);
            a.emptyRoomTimeToLive = new FsmInt(1000);
            a.cleanupCacheOnLeave = new FsmBool(false);
            a.deleteNullProperties = new FsmBool(true);
            a.BroadcastPropsChangeToAll = new FsmBool(false);
            a.publishUserId = new FsmBool(true);
            a.plugins = [new FsmString("referee")];
            a.expectedUsers = new FsmArray(VariableType.String, "friend");
            // Keys and values pair up by index and are applied in row order: "map" is first "bay",
            // then "lagoon" replaces it. Three rows therefore leave two properties.
            a.customPropertyKey = [new FsmString("map"), new FsmString("laps"), new FsmString("map")];
            a.customPropertyValue = [new FsmVar(new FsmString("bay")), new FsmVar(new FsmInt(3)), new FsmVar(new FsmString("lagoon"))];
            a.lobbyCustomProperties = [new FsmString("map")];
        });

        Frames.Until(() => Heard(ann, JoinedRoom), ann);
        var room = ann.Client.CurrentRoom!;
        Assert.Equal((255, 5000, 1000, false), (room.MaxPlayers, room.PlayerTtl, room.EmptyRoomTtl, room.AutoCleanUp));
        Assert.Equal((true, false, true), (room.DeleteNullProperties, room.BroadcastPropertiesChangeToAll, room.PublishUserId));
        Assert.Equal(new PropertyTable { ["map"] = "lagoon", ["laps"] = 3 }, room.CustomProperties);
        Assert.Equal(["map"], room.PropertiesListedInLobby);
        Assert.Equal(["friend"], room.ExpectedUsers);
    }

    /// <summary>
    /// The first flag allows creation and the second says whether a host has already opened the
    /// room. The action answers "willProceed" in all four rows, so only the relayed event tells a
    /// join, a creation and a failure apart.
    /// </summary>
    [Theory]
    [InlineData(false, true, JoinedRoom)]
    [InlineData(false, false, "NET / ON JOINED ROOM FAILED")]
    [InlineData(true, false, CreatedRoom)]
    [InlineData(true, true, JoinedRoom)]
    public void NetJoinRoom_ExistingOrNotWithOrWithoutCreation_ProceedsAndTheRelayTellsTheOutcome(bool createIfNotExists, bool exists, string relayed)
    {
        var host = Peer("host");
        if (exists)
            Frames.Join(host, c => c.CreateRoom("pool"));
        var ann = Peer("ann");

        var run = RoomActions.Run<NetJoinRoom>(ann, a =>
        {
            a.roomName = new FsmString("pool");
            a.createIfNotExists = new FsmBool(createIfNotExists);
            a.lobby.name = new FsmString("elsewhere");
        });

        Assert.Equal("willProceed", run.Taken);
        Frames.Until(() => Heard(ann, relayed), host, ann);
        // A creation is expected in just one of the four rows, where it is allowed and the room is
        // missing. Joining an existing room must not report one.
        Assert.Equal(createIfNotExists && !exists, Heard(ann, CreatedRoom));
        // Only the creating request names a lobby.
        Assert.Equal(createIfNotExists ? "elsewhere" : "", ann.Client.DefaultLobby.Name);
    }

    [Fact]
    public void NetJoinRoom_NoName_Refuses()
    {
        var ann = Peer("ann");

        // Creation is allowed here, yet the action refuses: unlike NetCreateRoom, it does not
        // accept a missing name and let one be generated.
        Assert.Equal("willNotProceed", RoomActions.Run<NetJoinRoom>(ann, a => a.createIfNotExists = new FsmBool(true)).Taken);
    }

    /// <summary>
    /// With no filter, FillRoom picks "four", the first room opened. A limit of 6 matches only
    /// "tagged", and 260 is clamped to 255 and finds "big", where a byte cast would give 4 and find
    /// "four". The map "bay" exists only in "tagged". RandomMatching may pick any room, so no name
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData(MatchmakingMode.FillRoom, null, null, "four")]
    [InlineData(MatchmakingMode.FillRoom, 6, null, "tagged")]
    [InlineData(MatchmakingMode.FillRoom, 260, null, "big")]
    [InlineData(MatchmakingMode.FillRoom, null, "bay", "tagged")]
    [InlineData(MatchmakingMode.RandomMatching, null, null, null)]
    public void NetJoinRandomRoom_ModeLimitAndRows_JoinTheRoomTheFiltersPick(MatchmakingMode mode, int? maxPlayer, string? map, string? expected)
    {
        // Each room has its own host, who stays in it and keeps it open. The limits differ and
        // only one room has the map "bay", so a limit or map filter can match a single room.
        var hosts = new[] { ("four", 4), ("big", 255), ("tagged", 6) }.Select(r =>
        {
            var host = Peer(r.Item1);
            var options = new RoomOptions { MaxPlayers = (byte)r.Item2, CustomRoomProperties = new() { ["map"] = r.Item1 == "tagged" ? "bay" : "sea" }, CustomRoomPropertiesForLobby = ["map"] };
            Frames.Join(host, c => c.CreateRoom(r.Item1, options));
            return host;
        }).ToList();
        var ann = Peer("ann");

        var run = RoomActions.Run<NetJoinRandomRoom>(ann, a =>
        {
            a.matchMakingMode = new FsmEnum(mode);
            // The limit and the property rows stay as the action's defaults when the row gives
            // null, which stands for no filter.
            if (maxPlayer is { } limit)
                a.maxPlayer = new FsmInt(limit);
            if (map is not null)
                (a.customPropertyKeys, a.customPropertiesValues) = ([new FsmString("map")], [new FsmVar(new FsmString(map))]);
        });

        Assert.Equal("willProceed", run.Taken);
        Frames.Until(() => Heard(ann, JoinedRoom), [ann, .. hosts]);
        // A null expectation accepts whichever room was joined; the room's name is passed along as
        // the failure message.
        Assert.True(expected is null || ann.Client.CurrentRoom!.Name == expected, ann.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void NetJoinRandomRoom_ResetAfterALobbyWasNamed_LooksInThatLobbyOfTheSharedDescription()
    {
        var host = Peer("host");
        Frames.Join(host, c => c.CreateRoom("pool"));
        var ann = Peer("ann");
        RoomActions.Run<NetJoinLobby>(ann, a => a.lobby.name = new FsmString("elsewhere"));
        Frames.Until(() => ann.Client.InLobby, host, ann);

        // No lobby is set here, yet the search goes to "elsewhere", the name left by the previous
        // action. The host's room is not in that lobby, so the join fails although a room is open.
        var run = RoomActions.Run<NetJoinRandomRoom>(ann);

        Assert.Equal("willProceed", run.Taken);
        Frames.Until(() => Heard(ann, "NET / ON JOIN RANDOM ROOM FAILED"), host, ann);
    }

    [Fact]
    public void NetLeaveRoomThenNetRejoinRoom_BecomingInactive_KeepsThePlaceAndTakesItBack()
    {
        // A player lifetime above zero makes the room hold bob's place after he leaves; the
        // default seen above is 0.
        var peers = Room(["host", "bob"], options: new RoomOptions { PlayerTtl = 60_000 });
        var (host, bob) = (peers[0], peers[1]);

        var leave = RoomActions.Run<NetLeaveRoom>(bob, a => a.becomeInactive = new FsmBool(true));
        Assert.Equal("willProceed", leave.Taken);
        // Three things have to settle: bob's relay reports the leave, his client is back on the
        // master server, from where he can rejoin, and the host sees actor 2 as inactive, not
        // gone.
        Frames.Until(() => Heard(bob, "NET / ON LEFT ROOM") && bob.Client.State == ClientState.ConnectedToMasterServer && host.Client.CurrentRoom!.GetPlayer(2)!.IsInactive, host, bob);
        var kept = leave.Action.becomeInactive;
        // Reset leaves becomeInactive alone: the very same variable object is still there
        // afterwards.
        leave.Action.Reset();
        Assert.Same(kept, leave.Action.becomeInactive);

        var rejoin = RoomActions.Run<NetRejoinRoom>(bob, a => a.roomName = new FsmString("pool"));

        Assert.Equal("willProceed", rejoin.Taken);
        Frames.Until(() => Heard(bob, JoinedRoom) && bob.Client.InRoom, host, bob);
        // Getting number 2 again shows that bob took back his old place and did not enter as a new
        // player.
        Assert.Equal(2, bob.Client.LocalPlayer.ActorNumber);
        Assert.Equal("willNotProceed", RoomActions.Run<NetLeaveRoom>(Peer("cat")).Taken);
    }

    /// <summary>
    /// Each row breaks one condition only: the first has a name but no connection, the second a
    /// connection but no name. Either is enough for a refusal.
    /// </summary>
    [Theory]
    [InlineData(false, "pool")]
    [InlineData(true, "")]
    public void NetRejoinRoom_DisconnectedOrWithoutAName_RefusesAtOnce(bool connected, string roomName)
    {
        var ann = connected ? Peer("ann") : Unconnected("ann");

        // The preset true has to be overwritten, so a refusal must write false and not just leave
        // result untouched.
        var run = RoomActions.Run<NetRejoinRoom>(ann, a => (a.roomName, a.result) = (new FsmString(roomName), new FsmBool(true)));

        Assert.Equal(("willNotProceed", false), (run.Taken, run.Action.result.Value));
    }

    /// <summary>
    /// The first row gives both, and the name wins: number 0 would load "Dock". The second has only
    /// the number, and the last has neither, so the active scene stays as it was.
    /// </summary>
    [Theory]
    [InlineData("Lagoon", 0, "Lagoon")]
    [InlineData(null, 1, "Lagoon")]
    [InlineData(null, null, null)]
    public void NetLoadLevel_ByNameBeforeNumber_LoadsThatScene(string? levelName, int? levelNumber, string? expected)
    {
        var ann = Peer("ann");
        var start = ann.World.Scenes.ActiveScene.Name;
        // Scenes are numbered in the order they are registered, so "Dock" is 0 and "Lagoon" is 1.
        ann.World.Scenes.Register("Dock", _ => { });
        ann.World.Scenes.Register("Lagoon", _ => { });

        var run = RoomActions.Run<NetLoadLevel>(ann, a =>
        {
            a.levelName = levelName is null ? FsmVariable.None<FsmString>() : new FsmString(levelName);
            a.orLevelNumber = levelNumber is { } number ? new FsmInt(number) : FsmVariable.None<FsmInt>();
        });

        Assert.True(run.Action.Finished);
        // The message queue must be running again as well, so the wait covers the end of the load
        // and not only the change of scene.
        Frames.Until(() => ann.World.Scenes.ActiveScene.Name == (expected ?? start) && ann.Client.IsMessageQueueRunning, ann);
    }

    [Fact]
    public void NetLoadLevel_OnTheMasterClientWithSceneSync_TheRoomFollows()
    {
        // Both peers need the scenes registered and the sync flag set, but only the host runs the
        // load. Bob reaching "Lagoon" therefore shows that he followed.
        var peers = Room(["host", "bob"], prepare: p =>
        {
            p.World.Scenes.Register("Dock", _ => { });
            p.World.Scenes.Register("Lagoon", _ => { });
            RoomActions.Run<NetSetAutomaticallySyncScene>(p, a => a.AutomaticallySyncScene = new FsmBool(true));
        });

        RoomActions.Run<NetLoadLevel>(peers[0], a => a.levelName = new FsmString("Lagoon"));

        Frames.Until(() => peers.TrueForAll(p => p.World.Scenes.ActiveScene.Name == "Lagoon"), [.. peers]);
    }

    /// <summary>
    /// The first number is an index into the peers and counts from 0; the second is an actor number
    /// and counts from 1. In the second row bob, index 1 and actor 2, asks for actor 1 and is
    /// refused with two reports. Actor 9 does not exist.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "successEvent")]
    [InlineData(1, 1, "errorEvent", "Operation can only be done on the current MasterClient", "Operation Failed")]
    [InlineData(0, 9, "playerNotFound", "Player reference is null")]
    public void NetSetMasterClient_FromTheMasterOrNotOrForNobody_SwitchesOnlyFromTheMaster(int asking, int actor, string taken, params string[] reports)
    {
        var peers = Room(["host", "bob", "cat"]);

        var run = RoomActions.Run<NetSetMasterClient>(peers[asking], a =>
        {
            a.player.reference = PlayerReferences.ByActorNumber;
            a.player.actorNumber = new FsmInt(actor);
            // Preset to the opposite of the expected result: false before a success, true before a
            // failure.
            a.result = new FsmBool(!(taken == "successEvent"));
        });

        Assert.Equal(taken, run.Taken);
        Assert.Equal(reports, run.Reports);
        Assert.Equal(taken == "successEvent", run.Action.result.Value);
        Assert.Equal(run.Action._result, run.Action.result.Value);
        // The switch reaches the peers later than the action's answer, so each peer is awaited
        // until it names actor 2 as master.
        if (taken == "successEvent")
            Frames.Until(() => peers.TrueForAll(p => Heard(p, "NET / ON MASTERCLIENT SWITCHED") && p.Client.CurrentRoom!.MasterClientId == 2), [.. peers]);
    }

    [Fact]
    public void NetClearroomExpectedUsers_InARoomAndOutside_ClearsThemOrFails()
    {
        var ann = Peer("ann");
        Assert.Equal("failureEvent", RoomActions.Run<NetClearroomExpectedUsers>(ann).Taken);
        Frames.Join(ann, c => c.CreateRoom("pool", expectedUsers: ["friend"]));
        Assert.Equal(["friend"], ann.Client.CurrentRoom!.ExpectedUsers);

        // The success event does not mean the list is already empty; that change is awaited below.
        Assert.Equal("successEvent", RoomActions.Run<NetClearroomExpectedUsers>(ann).Taken);

        Frames.Until(() => ann.Client.CurrentRoom.ExpectedUsers.Count == 0, ann);
    }

    [Fact]
    public void NetSetNickName_InARoomOrNone_TheRoomLearnsTheNameOrTheMachineIsTold()
    {
        var peers = Room(["host", "bob"]);
        var bob = peers[1];

        // Without a name the action reports the problem and leaves the client's current nickname
        // as it is.
        var none = RoomActions.Run<NetSetNickName>(bob);
        Assert.Equal(["NickName undefined"], none.Reports);
        Assert.Equal("bob", bob.Client.NickName);

        RoomActions.Run<NetSetNickName>(bob, a => a.nickName = new FsmString("robert"));
        // The new name is read from the host's copy of actor 2, which proves that it travelled
        // through the room.
        Frames.Until(() => peers[0].Client.CurrentRoom!.GetPlayer(2)!.NickName == "robert", [.. peers]);
    }

    [Fact]
    public void NetFindFriends_UserIdsOrNone_ProceedsAndTheRelayKeepsTheListOrRefuses()
    {
        var bob = Peer("bob");
        Frames.Join(bob, c => c.CreateRoom("pool"));
        var ann = Peer("ann");

        // There is nobody to look up without a list, so no request is made.
        Assert.Equal("willNotProceed", RoomActions.Run<NetFindFriends>(ann).Taken);
        var run = RoomActions.Run<NetFindFriends>(ann, a => a.friendlist = new FsmArray(VariableType.String, bob.Client.UserId, "nobody"));

        Assert.Equal("willProceed", run.Taken);
        Frames.Until(() => Heard(ann, "NET / ON FRIEND LIST UPDATE"), bob, ann);
        var friends = ann.Relay!.LastFriendList!;
        // The answers come in the order asked. Bob is online in "pool"; the unknown id still gets
        // an entry, offline and with a null room.
        Assert.Equal([(bob.Client.UserId!, true, "pool"), ("nobody", false, null)], friends.Select(f => (f.UserId, f.IsOnline, f.Room)));
    }

    /// <summary>
    /// Gives the position of the first event with exactly this name, or -1 when it was not heard.
    /// </summary>
    private static int Index(BridgePeer peer, string eventName) => peer.Events.Heard.FindIndex(h => h.Name == eventName);
}
