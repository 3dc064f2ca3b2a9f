/*
 * Checks that JSON content can name the networking actions by type and set their fields by name.
 * One test gathers the action types by reflection, pins the list of names and passes a scene
 * holding all of them to the content checker. The other loads a scene, installs it in a peer's
 * world and runs frames against the loopback server until the state machine reaches its last
 * state. Both write a settings file that lists the scene and a scene file into a ContentFolder,
 * which is disposed when the test ends.
 */
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Content;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.Rooms;
using Splashmoor.Game.Tests.Bridge.Support;

namespace Splashmoor.Game.Tests.Actions;

/// <summary>The connection, room and property actions as content names them: by type, their fields by name.</summary>
[Collection(LoopbackGroup.Name)]
public sealed class ActionContentTests : LoopbackTest
{
    /// <summary>
    /// Compared with the exact namespace of a type, so an action in a nested namespace would not be
    /// collected.
    /// </summary>
    private static readonly string[] s_areas = ["Splashmoor.Game.Actions.Connection", "Splashmoor.Game.Actions.Rooms", "Splashmoor.Game.Actions.Properties"];

    [Fact]
    public void Check_EveryActionOfTheAreasByItsName_LoadsAndOnlyMismatchedRowsAreReported()
    {
        // Ordinal order makes the result independent of culture and of reflection order. A new
        // concrete action in these namespaces must also be added to the expected list below.
        var names = typeof(NetCreateRoom).Assembly.GetTypes()
            .Where(t => typeof(FsmStateAction).IsAssignableFrom(t) && !t.IsAbstract && s_areas.Contains(t.Namespace))
            .Select(t => t.Name).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(
        [
            "NetClearroomExpectedUsers", "NetCloseConnection", "NetConnectToBestCloudServer", "NetConnectToMaster", "NetConnectToRegion",
            "NetConnectUsingSettings", "NetCreateRoom", "NetCreateRoomAdvanced", "NetDeleteRoomCustomProperty", "NetDisconnect", "NetFindFriends",
            "NetGetLastMessagePlayerProperties", "NetGetPlayersProperties", "NetGetRoomProperties", "NetJoinLobby", "NetJoinRandomRoom", "NetJoinRoom",
            "NetLeaveLobby", "NetLeaveRoom", "NetLoadLevel", "NetReconnect", "NetReconnectAndRejoin", "NetRejoinRoom", "NetSetAuthenticationValues",
            "NetSetAutomaticallySyncScene", "NetSetIsMessageQueueRunning", "NetSetMasterClient", "NetSetNickName", "NetSetOfflineMode",
            "NetSetPlayerCustomProperty", "NetSetRoomCustomProperty", "NetSetSendRate", "NetSetUseAlternativeUdpPorts", "NetViewDeleteOwnerCustomProperty",
            "NetViewGetOwnerProperties",
        ], names);
        // Each action appears once with no fields, so its defaults are what gets checked. The
        // extra NetJoinRandomRoom has two keys and one value, the only row mismatch in the scene.
        // In the $$ strings single braces are JSON text and double braces insert a value.
        var actions = string.Join(", ", names.Select(n => $$"""{ "type": "{{n}}" }""").Append("""
            { "type": "NetJoinRandomRoom", "customPropertyKeys": ["map", "laps"], "customPropertiesValues": ["bay"] }
            """));
        using var folder = new ContentFolder().Write("settings.json", """{ "scenes": ["Check"] }""");
        folder.Write("scenes/check.json", $$"""
            { "name": "Check", "objects": [ { "name": "Host", "components": [ { "type": "StateMachine", "name": "Main",
              "states": [ { "name": "All", "actions": [ {{actions}} ] } ] } ] } ] }
            """);

        // Single also proves that the bare actions, the first NetJoinRandomRoom included, give no
        // message.
        var message = Assert.Single(ContentChecker.Check(folder.Root, Types()));

        Assert.Equal(("All", "NetJoinRandomRoom"), (message.State, message.Action));
        Assert.Equal("customPropertyKeys and customPropertiesValues pair row by row, but customPropertyKeys has 2 rows and customPropertiesValues 1", message.Message);
    }

    /// <summary>
    /// The states form one path: connect, try a random room, create one when that fails, tag it,
    /// read it back, done. Each step but the last waits for a relayed NET event, so one missing
    /// callback leaves the machine short of Done.
    /// </summary>
    [Fact]
    public void ContentMachine_ConnectJoinRandomOrCreateTagAndRead_RunsThroughToTheEnd()
    {
        using var folder = new ContentFolder().Write("settings.json", """{ "scenes": ["Online"] }""");
        folder.Write("scenes/online.json", """
            { "name": "Online", "objects": [
              { "name": "Fsm Net Callbacks", "components": [ { "type": "FsmNetCallbacksProxy" } ] },
              { "name": "Rider", "components": [ { "type": "StateMachine", "name": "Main",
                "variables": [
                  { "name": "roomName", "kind": "string", "value": "content room" },
                  { "name": "proceeded", "kind": "bool", "value": false },
                  { "name": "map", "kind": "string", "value": "" },
                  { "name": "readName", "kind": "string", "value": "" },
                  { "name": "readMax", "kind": "int", "value": 0 }
                ],
                "states": [
                  { "name": "Connect", "actions": [ { "type": "NetConnectUsingSettings", "result": { "var": "proceeded" } } ],
                    "transitions": { "NET / ON CONNECTED TO MASTER": "Random" } },
                  { "name": "Random", "actions": [ { "type": "NetJoinRandomRoom", "matchMakingMode": "FillRoom", "maxPlayer": null, "sqlLobbyFilter": null } ],
                    "transitions": { "NET / ON JOIN RANDOM ROOM FAILED": "Create" } },
                  { "name": "Create", "actions": [ { "type": "NetCreateRoom", "roomName": { "var": "roomName" }, "maxNumberOfPLayers": 260 } ],
                    "transitions": { "NET / ON JOINED ROOM": "Tag" } },
                  { "name": "Tag", "actions": [ { "type": "NetSetRoomCustomProperty", "customPropertyKey": "map", "customPropertyValue": "bay" } ],
                    "transitions": { "NET / ON ROOM PROPERTIES UPDATE": "Read" } },
                  { "name": "Read", "actions": [ { "type": "NetGetRoomProperties", "RoomName": { "var": "readName" }, "maxPlayers": { "var": "readMax" },
                      "customPropertyKeys": ["map"], "customPropertiesValues": [ { "var": "map" } ], "successEvent": "READ" } ],
                    "transitions": { "READ": "Done" } },
                  { "name": "Done" }
                ] } ] }
            ] }
            """);
        var content = ContentSet.Load(folder.Root, Types());
        Assert.Empty(content.Errors);
        // The scene brings its own FsmNetCallbacksProxy object, so the peer is created with
        // sceneProxy false. Because it is constructed directly, it has to be added to Peers by
        // hand.
        var ann = new BridgePeer(Server, "ann", relay: false, sceneProxy: false);
        Peers.Add(ann);
        // Install comes before Load, since the world knows the scene Online only from this
        // content.
        content.Install(ann.World);
        ann.World.Scenes.Load("Online");
        var rider = ann.World.Find("Rider")!.GetComponent<StateMachine>()!;

        Frames.Until(() => rider.ActiveStateName == "Done", ann);

        var variables = rider.Variables;
        Assert.True(variables.Find<FsmBool>("proceeded")!.Value);
        // The variables start as empty, 0 and empty, so matching values prove the writes. The
        // state Create asks for 260 players and the room reports 255, the most the setting holds.
        Assert.Equal(("content room", 255, "bay"), (variables.Find<FsmString>("readName")!.Value, variables.Find<FsmInt>("readMax")!.Value, variables.Find<FsmString>("map")!.Value));
    }

    private static ContentTypes Types() => GameContentTypes.Create();
}
