using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;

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
        Assert.Equal(["OnConnectedToMaster", "OnCreatedRoom", "OnJoinedRoom"], peer.Recorder.Calls);

        Assert.True(peer.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["lap"] = 2 }));
        Assert.True(peer.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["score"] = 5 }));
        Steps.Until(() => peer.Recorder.Has("OnPlayerPropertiesUpdate:1:{score=5}"), peer);
        Assert.Equal(2, peer.Client.CurrentRoom.CustomProperties["lap"]);
        Assert.True(peer.Recorder.Has("OnRoomPropertiesUpdate:{lap=2}"));

        Assert.True(peer.Client.LeaveRoom());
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

        Assert.False(peer.Client.OfflineMode);
        Assert.Single(peer.UnexpectedErrors());
    }
}
