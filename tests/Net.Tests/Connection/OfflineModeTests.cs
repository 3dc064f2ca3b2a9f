/*
 * Runs a client with no server behind it and checks that offline mode gives the callbacks and
 * client states of an online session. The tests set OfflineMode on a peer, call room operations on
 * it and step frames, singly with Steps.Frame or repeatedly with Steps.Until, so that queued
 * callbacks reach the peer's Recorder. States are checked apart in peer.States, because they
 * change within the call while callbacks wait for the next frame. One test connects to a real
 * TestServer first, to show that the mode is refused there.
 */
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;
using static Splashmoor.Net.ClientState;

namespace Splashmoor.Net.Tests.Connection;

public sealed class OfflineModeTests
{
    [Fact]
    public void OfflineMode_RoomFlow_AnswersWithTheOnlineCallbacks()
    {
        using var peer = new Peer(new NetSettings { NameServerPort = 1 }, "solo");

        peer.Client.OfflineMode = true;
        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        Assert.True(peer.Client.CreateRoom(null, new Splashmoor.Net.Rooms.RoomOptions { MaxPlayers = 1 }));
        Steps.Until(() => peer.Recorder.Has("OnJoinedRoom"), peer);

        Assert.True(peer.Client.InRoom);
        Assert.True(peer.Client.IsMasterClient);
        Assert.Equal(1, peer.Client.LocalPlayer.ActorNumber);
        // The whole list is compared, so an extra, missing or reordered callback fails here, not
        // just an absent one.
        Assert.Equal(["OnConnectedToMaster", "OnCreatedRoom", "OnJoinedRoom"], peer.Recorder.Calls);

        Assert.True(peer.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["lap"] = 2 }));
        Assert.True(peer.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 5 }));
        Steps.Until(() => peer.Recorder.Has("OnPlayerPropertiesUpdate:1:{score=5}"), peer);
        Assert.Equal(2, peer.Client.CurrentRoom.CustomProperties["lap"]);
        Assert.True(peer.Recorder.Has("OnRoomPropertiesUpdate:{lap=2}"));

        Assert.True(peer.Client.LeaveRoom());
        // A count is awaited because the first connection already recorded this callback: Has
        // would be true at once and would not wait for the return to the master.
        Steps.Until(() => peer.Recorder.Count("OnConnectedToMaster") == 2, peer);
        Assert.True(peer.Recorder.Has("OnLeftRoom"));
        Assert.False(peer.Client.FindFriends(["x"]));

        peer.Client.Disconnect();
        Steps.Until(() => peer.Recorder.Has($"OnDisconnected:{DisconnectCause.DisconnectByClientLogic}"), peer);
        Assert.Empty(peer.UnexpectedErrors());
    }

    [Fact]
    public void OfflineMode_WhileConnected_IsRefused()
    {
        using var server = new TestServer();
        using var peer = Steps.Connected(server, "online");

        peer.Client.OfflineMode = true;

        // Refusal does not throw: the property still reads false and exactly one error is logged.
        Assert.False(peer.Client.OfflineMode);
        Assert.Single(peer.UnexpectedErrors());
    }

    // Solo play spawns as the scene wakes: it relies on the room being there when the call returns.
    [Fact]
    public void OfflineMode_EachOperation_LandsWithinTheCallThroughTheOnlineStatesAndCallsBackAtTheNextDispatch()
    {
        using var peer = new Peer(new NetSettings(), "solo");

        peer.Client.OfflineMode = true;
        Assert.Equal([ConnectingToMasterServer, Authenticating, ConnectedToMasterServer], peer.States);
        Assert.Empty(peer.Recorder.Calls);
        Steps.Frame(peer);
        Assert.Equal(["OnConnectedToMaster"], peer.Recorder.Calls);

        peer.States.Clear();
        Assert.True(peer.Client.JoinRandomRoom());
        Assert.True(peer.Client.InRoom);
        Assert.Equal([DisconnectingFromMasterServer, ConnectingToGameServer, ConnectedToGameServer, Joining, Joined], peer.States);
        Assert.Equal(("offline room", "solo"), (peer.Client.CurrentRoom!.Name, peer.Client.CurrentRoom.GetPlayer(1)!.NickName));
        // Still one call, the earlier OnConnectedToMaster: the room is already joined, but
        // OnJoinedRoom waits for the frame below.
        Assert.Single(peer.Recorder.Calls);
        Steps.Frame(peer);
        Assert.Equal(["OnConnectedToMaster", "OnJoinedRoom"], peer.Recorder.Calls);

        peer.States.Clear();
        peer.Recorder.Calls.Clear();
        Assert.True(peer.Client.LeaveRoom());
        Assert.Equal([Leaving, DisconnectingFromGameServer, ConnectingToMasterServer, Authenticating, ConnectedToMasterServer], peer.States);
        // No frame has run since LeaveRoom, so its callbacks are still queued. Disconnecting must
        // not lose them: all three arrive in the next frame, in the order of the calls.
        peer.Client.Disconnect();
        Assert.Equal(Disconnected, peer.Client.State);
        Assert.Empty(peer.Recorder.Calls);
        Steps.Frame(peer);
        Assert.Equal(["OnLeftRoom", "OnConnectedToMaster", $"OnDisconnected:{DisconnectCause.DisconnectByClientLogic}"], peer.Recorder.Calls);
        Assert.Empty(peer.UnexpectedErrors());
    }

    [Fact]
    public void OfflineMode_OperationFromACallback_CallsBackAfterThatCallbackReturns()
    {
        using var peer = new Peer(new NetSettings(), "solo");
        var nesting = peer.World.CreateGameObject("nesting").AddComponent<CreatingTarget>();

        peer.Client.OfflineMode = true;
        Steps.Frame(peer);

        Assert.Equal(["master>", "<master", "created", "joined"], nesting.Calls);
        Assert.True(peer.Client.InRoom);
    }

    private sealed class CreatingTarget : NetCallbackTarget
    {
        public List<string> Calls { get; } = [];

        public override void OnConnectedToMaster()
        {
            Calls.Add("master>");
            // "<master" is added only after CreateRoom has returned. Were callbacks raised inside
            // that call, "created" and "joined" would come before it in the list.
            Calls.Add(NetClient.Of(World).CreateRoom(null) ? "<master" : "refused");
        }

        public override void OnCreatedRoom() => Calls.Add("created");

        public override void OnJoinedRoom() => Calls.Add("joined");
    }
}
