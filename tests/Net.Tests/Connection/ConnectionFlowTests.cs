/*
 * Follows one client through a whole session against a test server: connect, create a room, leave
 * it and disconnect. At each stage the test steps the peer until a callback or state arrives, then
 * compares the recorded states and callbacks with the exact expected order. The records are
 * cleared between stages, so each comparison covers its own stage.
 */
using Splashmoor.Net.Tests.Support;
using Splashmoor.Protocol.Codes;
using static Splashmoor.Net.ClientState;

namespace Splashmoor.Net.Tests.Connection;

public sealed class ConnectionFlowTests : IDisposable
{
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Client_CreatesRoomAndLeaves_PassesEveryStateInOrder()
    {
        using var peer = new Peer(_server.ClientSettings(), "ann");

        Assert.True(peer.Client.ConnectUsingSettings());
        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        // The client authenticates on the name server and is not seen authenticating again on the
        // master.
        Assert.Equal([ConnectingToNameServer, ConnectedToNameServer, Authenticating, DisconnectingFromNameServer, ConnectingToMasterServer, ConnectedToMasterServer], peer.States);
        Assert.Equal(["OnConnected", "OnConnectedToMaster"], peer.Recorder.Calls);
        Assert.Equal("local", peer.Client.CloudRegion);

        peer.States.Clear();
        Assert.True(peer.Client.CreateRoom("pool"));
        Steps.Until(() => peer.Recorder.Has("OnJoinedRoom"), peer);
        Assert.Equal([DisconnectingFromMasterServer, ConnectingToGameServer, ConnectedToGameServer, Joining, Joined], peer.States);
        // The last call is OnJoinedRoom, so the creator must hear OnCreatedRoom directly before
        // it.
        Assert.Equal("OnCreatedRoom", peer.Recorder.Calls[^2]);
        Assert.Equal(1, peer.Client.LocalPlayer.ActorNumber);
        Assert.True(peer.Client.IsMasterClient);
        Assert.Equal("pool", peer.Client.CurrentRoom!.Name);

        peer.States.Clear();
        // The calls have to be cleared here as well, because OnConnectedToMaster from the first
        // connection would end the next wait at once.
        peer.Recorder.Calls.Clear();
        Assert.True(peer.Client.LeaveRoom());
        Steps.Until(() => peer.Recorder.Has("OnConnectedToMaster"), peer);
        Assert.Equal([Leaving, DisconnectingFromGameServer, ConnectingToMasterServer, ConnectedToMasterServer], peer.States);
        Assert.Equal(["OnLeftRoom", "OnConnectedToMaster"], peer.Recorder.Calls);
        Assert.Null(peer.Client.CurrentRoom);

        peer.Client.Disconnect();
        Steps.Until(() => peer.Client.State == Disconnected, peer);
        Assert.Equal($"OnDisconnected:{DisconnectCause.DisconnectByClientLogic}", peer.Recorder.Calls[^1]);
        Assert.Empty(peer.UnexpectedErrors());
    }
}
