/*
 * Runs the connection actions through a small state machine on real clients against the loopback
 * server. RoomActions.Run configures and runs one action and returns which event it took, what it
 * reported and the action itself. That answer is immediate and mostly tells whether the client
 * accepted the request, while the outcome arrives later as a relayed event, so tests first check
 * Taken and then pump frames until a peer has heard the event. Every peer whose progress matters
 * must be passed to the Frames call.
 */
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.Connection;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net;
using Splashmoor.Net.Rooms;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Actions.Connection;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so these do not run beside
/// other classes of the loopback group.
/// </summary>
[Collection(LoopbackGroup.Name)]
public sealed class ConnectionActionTests : LoopbackTest
{
    /// <summary>
    /// Constants, because the InlineData attributes below take them as arguments.
    /// </summary>
    private const string ConnectedToMaster = "NET / ON CONNECTED TO MASTER";
    private const string Disconnected = "NET / ON DISCONNECTED";

    [Fact]
    public void NetConnectUsingSettings_ThenAgainWhileConnected_ProceedsAndConnectsThenRefuses()
    {
        var ann = Unconnected("ann");

        // The result variable starts as the opposite of the expected value in both runs, so a
        // match shows the action wrote it.
        var first = RoomActions.Run<NetConnectUsingSettings>(ann, a => a.result = new FsmBool(false));
        Assert.Equal(("willProceed", true), (first.Taken, first.Action.result.Value));
        Frames.Until(() => Heard(ann, ConnectedToMaster), ann);

        var again = RoomActions.Run<NetConnectUsingSettings>(ann, a => a.result = new FsmBool(true));
        Assert.Equal(("willNotProceed", false), (again.Taken, again.Action.result.Value));
    }

    [Fact]
    public void RequestAction_ResultNoneAndNoEvents_OnlyFinishes()
    {
        var ann = Unconnected("ann");

        // With both events null the machine has nothing to follow: Taken stays null and it remains
        // in the state holding the action, yet the action finishes and the connection still goes
        // ahead.
        var run = RoomActions.Run<NetConnectUsingSettings>(ann, a => (a.willProceed, a.willNotProceed) = (null, null));

        Assert.Equal((null, RoomActionRun<NetConnectUsingSettings>.ActState, true), (run.Taken, run.Machine.ActiveStateName, run.Action.Finished));
        Frames.Until(() => Heard(ann, ConnectedToMaster), ann);
    }

    /// <summary>
    /// Both rows answer willProceed, because the answer tells only that the attempt began. The
    /// server judges the app id afterwards, and a refusal shows as a disconnection.
    /// </summary>
    [Theory]
    [InlineData(true, ConnectedToMaster)]
    [InlineData(false, Disconnected)]
    public void NetConnectToMaster_WithTheServersOrThePlaceholderAppId_ProceedsThenConnectsOrIsRefused(bool rightAppId, string relayed)
    {
        var ann = Unconnected("ann");
        var settings = ann.Client.Settings;

        var run = RoomActions.Run<NetConnectToMaster>(ann, a =>
        {
            a.serverAddress = new FsmString(settings.MasterHost);
            a.port = new FsmInt(settings.MasterPort);
            // In the false row applicationID keeps the value the action's reset gave it, which the
            // server does not accept.
            if (rightAppId)
                a.applicationID = new FsmString(settings.AppId);
        });

        Assert.Equal("willProceed", run.Taken);
        Frames.Until(() => Heard(ann, relayed), ann);
        Assert.Equal(rightAppId ? ClientState.ConnectedToMasterServer : ClientState.Disconnected, ann.Client.State);
    }

    /// <summary>
    /// An unknown region is still tried and ends in a disconnection, whereas None is refused on the
    /// spot, so no relayed event is awaited for it.
    /// </summary>
    [Theory]
    [InlineData("local", "willProceed", ConnectedToMaster)]
    [InlineData("nowhere", "willProceed", Disconnected)]
    [InlineData(null, "willNotProceed", null)]
    public void NetConnectToRegion_KnownUnknownOrNoRegion_AnswersAndTheRelayFollows(string? region, string answer, string? relayed)
    {
        var ann = Unconnected("ann");

        var run = RoomActions.Run<NetConnectToRegion>(ann, a => a.region = region is null ? FsmVariable.None<FsmString>() : new FsmString(region));

        Assert.Equal(answer, run.Taken);
        if (relayed is not null)
            Frames.Until(() => Heard(ann, relayed), ann);
    }

    [Theory]
    [InlineData(null, ConnectedToMaster)]
    [InlineData("", ConnectedToMaster)]
    [InlineData("another game", Disconnected)]
    public void NetConnectToBestCloudServer_AppIdNoneEmptyOrGiven_ConnectsAsTheSettingsAppOrAsTheGivenOne(string? appId, string relayed)
    {
        var ann = Unconnected("ann");

        var run = RoomActions.Run<NetConnectToBestCloudServer>(ann, a => a.appIdRealtime = appId is null ? FsmVariable.None<FsmString>() : new FsmString(appId));

        Assert.Equal("willProceed", run.Taken);
        // None and the empty string both fall back to the app id of the settings; "another game"
        // is used as given and then turned away by the server.
        Assert.Equal(string.IsNullOrEmpty(appId) ? ann.Client.Settings.AppId : appId, ann.Client.AppId);
        Frames.Until(() => Heard(ann, relayed), ann);
        Assert.Equal("", run.Action.ErrorCheck());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void NetConnectToBestCloudServer_WithARememberedRegion_PingsAgainOnlyWhenAskedToForgetIt(bool reset, bool pinged)
    {
        var ann = Unconnected("ann");
        // Plants a remembered region, so that a region list is received only if the action drops
        // it first.
        ann.World.Preferences.SetString(NetClient.BestRegionPreferenceKey, "local");

        RoomActions.Run<NetConnectToBestCloudServer>(ann, a => a.resetBestRegionInPref = new FsmBool(reset));

        Frames.Until(() => Heard(ann, ConnectedToMaster), ann);
        Assert.Equal(pinged, Heard(ann, "NET / ON REGION LIST RECEIVED"));
        // Holds in both rows: without a reset the entry is kept, and with one the new ping stores
        // "local" again.
        Assert.Equal("local", ann.World.Preferences.GetString(NetClient.BestRegionPreferenceKey));
    }

    [Fact]
    public void NetDisconnect_InARoom_LeavesItAndDisconnects()
    {
        var (host, bob) = Pair();

        RoomActions.Run<NetDisconnect>(bob);

        // Waits on both sides, as bob's own disconnection does not yet show that the server told
        // the host.
        Frames.Until(() => Heard(bob, Disconnected) && Heard(host, "NET / ON PLAYER LEFT ROOM"), host, bob);
        Assert.Null(bob.Client.CurrentRoom);
    }

    [Fact]
    public void NetReconnect_NeverConnectedThenAfterADisconnection_RefusesThenReturnsToTheMaster()
    {
        var ann = Unconnected("ann");
        // A client that has not connected yet has nothing to go back to.
        Assert.Equal("willNotProceed", RoomActions.Run<NetReconnect>(ann).Taken);

        Assert.True(ann.Client.ConnectUsingSettings());
        Frames.Until(() => ann.Client.State == ClientState.ConnectedToMasterServer, ann);
        ann.Client.Disconnect();
        Frames.Until(() => ann.Client.State == ClientState.Disconnected, ann);
        // The first connection already raised the connected event. Without clearing the list, the
        // last wait would succeed at once and prove nothing.
        ann.Events.Heard.Clear();

        Assert.Equal("willProceed", RoomActions.Run<NetReconnect>(ann).Taken);
        Frames.Until(() => Heard(ann, ConnectedToMaster), ann);
    }

    [Fact]
    public void NetReconnectAndRejoin_AfterADropFromARoomWithAPlayerTimeToLive_TakesBackTheSamePlace()
    {
        // The time to live of 60,000 ms keeps bob's place as an inactive player after the drop,
        // leaving something to rejoin.
        var (host, bob) = Pair(new RoomOptions { PlayerTtl = 60_000 });
        bob.Client.Disconnect();
        // Bob must be seen as inactive by the host before he returns, otherwise the rejoin could
        // race the server's handling of the drop.
        Frames.Until(() => bob.Client.State == ClientState.Disconnected && host.Client.CurrentRoom!.GetPlayer(2)!.IsInactive, host, bob);

        var run = RoomActions.Run<NetReconnectAndRejoin>(bob);

        Assert.Equal("willProceed", run.Taken);
        // Bob may have heard the joined event from his first entry already, so InRoom is required
        // as well.
        Frames.Until(() => Heard(bob, "NET / ON JOINED ROOM") && bob.Client.InRoom, host, bob);
        // He is actor 2 again; a fresh join would have made him actor 3.
        Assert.Equal(2, bob.Client.LocalPlayer.ActorNumber);
        Assert.Equal("willNotProceed", RoomActions.Run<NetReconnectAndRejoin>(Unconnected("cat")).Taken);
    }

    /// <summary>
    /// Host is actor 1, bob 2 and cat 3, by order of joining. The rows are the master removing bob,
    /// bob trying to remove the master, and a number that nobody has.
    /// </summary>
    [Theory]
    [InlineData("host", 2, "willProceed")]
    [InlineData("bob", 1, "willNotProceed")]
    [InlineData("host", 9, "playerNotFound")]
    public void NetCloseConnection_FromTheMasterOrNotOrForNobody_AnswersAndOnlyTheMasterRemovesThePlayer(string asking, int actor, string answer)
    {
        var peers = Room(["host", "bob", "cat"]);
        var (host, bob, cat) = (peers[0], peers[1], peers[2]);
        var asker = asking == "host" ? host : bob;

        var run = RoomActions.Run<NetCloseConnection>(asker, a =>
        {
            a.player.reference = PlayerReferences.ByActorNumber;
            a.player.actorNumber = new FsmInt(actor);
            // Seeded with the opposite of what is expected, so an action that left the result
            // alone would fail the check.
            a.result = new FsmBool(answer != "willProceed");
        });

        Assert.Equal(answer, run.Taken);
        Assert.Equal(answer == "willProceed", run.Action.result.Value);
        // Only an accepted request has a later effect. Cat is there as the witness who stays and
        // sees bob leave.
        if (answer == "willProceed")
            Frames.Until(() => Heard(bob, Disconnected) && Heard(cat, "NET / ON PLAYER LEFT ROOM"), [.. peers]);
        Assert.Empty(host.UnexpectedErrors());
    }

    [Fact]
    public void NetCloseConnection_ReferenceFindsNobodyWithoutItsEvent_AsksTheClientWhichRefuses()
    {
        var host = Peer("host");
        Frames.Join(host, c => c.CreateRoom("pool"));

        // The host is alone, so next finds nobody. With playerNotFound set to null there is no
        // event to send for that, and the action goes on to ask the client, whose refusal gives
        // willNotProceed.
        var run = RoomActions.Run<NetCloseConnection>(host, a => (a.player.reference, a.player.playerNotFound) = (PlayerReferences.next, null));

        Assert.Equal("willNotProceed", run.Taken);
    }

    [Fact]
    public void NetSetAuthenticationValues_RunTwice_KeepsOnlyTheSecondRunsValues()
    {
        var ann = Unconnected("ann");

        // Fills the user id, the post data and two parameters, so that the second run has
        // something to drop.
        RoomActions.Run<NetSetAuthenticationValues>(ann, a =>
        {
            a.userId = new FsmString("rider-7");
            a.authPostData = new FsmString("post");
            a.authParameterKeys = [new FsmString("a"), new FsmString("b")];
            a.authParameterValues = [new FsmString("1"), new FsmString("2")];
        });
        var first = ann.Client.AuthValues!;
        // The post data is kept as bytes, and "post" makes 4 of them.
        Assert.Equal(("rider-7", 4), (first.UserId, first.AuthPostData!.Length));
        Assert.Equal([new("a", "1"), new("b", "2")], first.AuthParameters);

        RoomActions.Run<NetSetAuthenticationValues>(ann, a =>
        {
            a.authenticationType = new FsmEnum(CustomAuthenticationType.None);
            a.authParameterKeys = [new FsmString("c")];
            a.authParameterValues = [new FsmString("3")];
        });
        var second = ann.Client.AuthValues!;
        // Each run puts a new object on the client instead of changing the old one, which is why
        // fields left out of the second run come back as null and parameters a and b are gone.
        Assert.NotSame(first, second);
        Assert.Equal((CustomAuthenticationType.None, null, null), (second.AuthType, second.UserId, second.AuthPostData));
        Assert.Equal([new("c", "3")], second.AuthParameters);

        Assert.True(ann.Client.ConnectUsingSettings());
        Frames.Until(() => ann.Client.State == ClientState.ConnectedToMasterServer, ann);
        // The connection shows that the dropped id is not sent either: the server grants some
        // other one.
        Assert.NotEqual("rider-7", ann.Client.UserId);
    }

    [Fact]
    public void NetSetAuthenticationValues_UserIdGiven_IsTheUserIdTheServerGrants()
    {
        var ann = Unconnected("ann");

        // Must run before connecting, as the user id is settled while the client signs in.
        RoomActions.Run<NetSetAuthenticationValues>(ann, a => a.userId = new FsmString("rider-7"));
        Assert.True(ann.Client.ConnectUsingSettings());

        Frames.Until(() => ann.Client.State == ClientState.ConnectedToMasterServer, ann);
        Assert.Equal("rider-7", ann.Client.UserId);
    }

    [Fact]
    public void NetSetAuthenticationValues_RowsOfDifferentLengths_PairsWhatBothHaveAndTheCheckSaysSo()
    {
        var ann = Unconnected("ann");

        // Two keys meet one value: a is paired with 1 and b is left out. The mismatch is reported
        // by ErrorCheck and does not stop the action from finishing.
        var run = RoomActions.Run<NetSetAuthenticationValues>(ann, a =>
        {
            a.authParameterKeys = [new FsmString("a"), new FsmString("b")];
            a.authParameterValues = [new FsmString("1")];
        });

        Assert.Equal([new("a", "1")], ann.Client.AuthValues!.AuthParameters);
        Assert.Equal("authParameterKeys and authParameterValues pair row by row, but authParameterKeys has 2 rows and authParameterValues 1", run.Action.ErrorCheck());
        Assert.True(run.Action.Finished);
    }

    [Fact]
    public void NetSetSendRateAndAutomaticallySyncScene_NoneOrReset_ReportOrWrite()
    {
        var ann = Peer("ann");
        var rate = ann.Client.SendRate;

        // None is reported and the client's rate left as it was, while the run below without setup
        // writes the reset value, 20.
        var noRate = RoomActions.Run<NetSetSendRate>(ann, a => a.sendRate = FsmVariable.None<FsmInt>());
        Assert.Equal(["sendRate is undefined"], noRate.Reports);
        Assert.Equal(rate, ann.Client.SendRate);
        RoomActions.Run<NetSetSendRate>(ann);
        Assert.Equal(20, ann.Client.SendRate);

        // Set to true first, so both outcomes are visible: None leaves it true and the reset value
        // turns it to false.
        ann.Client.AutomaticallySyncScene = true;
        var noSync = RoomActions.Run<NetSetAutomaticallySyncScene>(ann, a => a.AutomaticallySyncScene = FsmVariable.None<FsmBool>());
        Assert.Equal(["AutomaticallySyncScene is undefined"], noSync.Reports);
        Assert.True(ann.Client.AutomaticallySyncScene);
        RoomActions.Run<NetSetAutomaticallySyncScene>(ann);
        Assert.False(ann.Client.AutomaticallySyncScene);
        Assert.Empty(ann.UnexpectedErrors());
    }

    [Fact]
    public void NetSetIsMessageQueueRunning_FalseThenTrue_HoldsBackWhatArrivesThenDispatchesIt()
    {
        var (host, bob) = Pair();

        RoomActions.Run<NetSetIsMessageQueueRunning>(bob, a => a.isMessageQueueRunning = new FsmBool(false));
        Assert.True(host.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["lap"] = 3 }));
        // The host seeing its own change shows that the server has processed it, so the update is
        // at least on its way to bob.
        Frames.Until(() => host.Client.CurrentRoom.CustomProperties.ContainsKey("lap"), host, bob);
        // Absence has no event to wait for, so both peers run another 100 ms to give the update
        // time to arrive at bob's stopped queue.
        Frames.For(TimeSpan.FromMilliseconds(100), host, bob);
        Assert.False(bob.Client.CurrentRoom!.CustomProperties.ContainsKey("lap"));

        RoomActions.Run<NetSetIsMessageQueueRunning>(bob, a => a.isMessageQueueRunning = new FsmBool(true));
        // The update held back is now dispatched with its event; the host does not send it a
        // second time.
        Frames.Until(() => Heard(bob, "NET / ON ROOM PROPERTIES UPDATE"), host, bob);
        Assert.Equal(3, bob.Client.CurrentRoom.CustomProperties["lap"]);
    }

    [Fact]
    public void SettingsWithoutANoneTest_NoneVariables_WriteTheirValue()
    {
        var ann = Peer("ann");
        // Starts as true, so that the false written by the action shows.
        ann.Client.UseAlternativeUdpPorts = true;

        // Neither action tests for None the way NetSetSendRate does: run with their reset fields,
        // both write false to the client.
        RoomActions.Run<NetSetUseAlternativeUdpPorts>(ann);
        RoomActions.Run<NetSetIsMessageQueueRunning>(ann);

        Assert.Equal((false, false), (ann.Client.UseAlternativeUdpPorts, ann.Client.IsMessageQueueRunning));
        // Turned back on so that the peer is not left with its dispatch stopped.
        ann.Client.IsMessageQueueRunning = true;
    }

    [Fact]
    public void NetSetUseAlternativeUdpPorts_True_ConnectsThroughTheAlternativePort()
    {
        var ann = Unconnected("ann");
        var settings = ann.Client.Settings;
        // The order matters: the working port is saved as the alternative before the main one is
        // overwritten with 1. The client can then reach the name server only by taking the
        // alternative port.
        settings.NameServerAlternativePort = settings.NameServerPort;
        settings.NameServerPort = 1;

        RoomActions.Run<NetSetUseAlternativeUdpPorts>(ann, a => a.useAlternativeUdpPorts = new FsmBool(true));
        RoomActions.Run<NetConnectUsingSettings>(ann);

        Frames.Until(() => Heard(ann, ConnectedToMaster), ann);
    }

    [Fact]
    public void NetSetOfflineMode_WhileConnectedThenDisconnected_IsRefusedByTheClientThenPlaysOffline()
    {
        var ann = Peer("ann");

        // The action passes the request on and the client refuses it while connected, so the
        // refusal is found in the client's log and not in an event.
        RoomActions.Run<NetSetOfflineMode>(ann, a => a.offlineMode = new FsmBool(true));
        Assert.False(ann.Client.OfflineMode);
        Assert.Contains(ann.Log.Errors, e => e.Message.Contains("offline mode cannot start while connected", StringComparison.Ordinal));

        ann.Client.Disconnect();
        Frames.Until(() => ann.Client.State == ClientState.Disconnected, ann);
        // Going offline raises the connected event too, so the one heard from the real connection
        // has to be cleared before waiting for it.
        ann.Events.Heard.Clear();
        RoomActions.Run<NetSetOfflineMode>(ann, a => a.offlineMode = new FsmBool(true));

        Assert.True(ann.Client.OfflineMode);
        Frames.Until(() => Heard(ann, ConnectedToMaster), ann);
    }

    /// <summary>
    /// The host is first in the list and creates the room, which makes it master and actor 1, with
    /// bob as actor 2.
    /// </summary>
    private (BridgePeer Host, BridgePeer Bob) Pair(RoomOptions? options = null)
    {
        var peers = Room(["host", "bob"], options: options);
        return (peers[0], peers[1]);
    }
}
