/*
 * Follows one lobby member's room list while other peers create, join and leave a room. The proxy
 * applies each lobby delivery to a dictionary keyed by room name, and the test waits for each
 * change before causing the next.
 */
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;

namespace Splashmoor.Game.Tests.Bridge;

[Collection(LoopbackGroup.Name)]
public sealed class FsmNetRoomListProxyTests : LoopbackTest
{
    [Fact]
    public void RoomList_OverLobbyDeliveries_AddsReplacesAndRemovesByName()
    {
        var ann = Peer("ann");
        var rooms = ann.World.CreateGameObject("rooms").AddComponent<FsmNetRoomListProxy>();
        Assert.True(ann.Client.JoinLobby());
        var bob = Peer("bob");
        Frames.Join(bob, c => c.CreateRoom("pool"), ann);
        Frames.Until(() => rooms.RoomList.ContainsKey("pool"), ann, bob);
        var first = rooms.RoomList["pool"];

        var cat = Peer("cat");
        Frames.Join(cat, c => c.JoinRoom("pool"), ann, bob);
        Frames.Until(() => rooms.RoomList["pool"].PlayerCount == 2, ann, bob, cat);
        // An update puts a new entry under the same name, so a reference taken earlier goes stale.
        Assert.NotSame(first, rooms.RoomList["pool"]);

        Assert.True(bob.Client.LeaveRoom());
        Assert.True(cat.Client.LeaveRoom());
        Frames.Until(() => rooms.RoomList.Count == 0, ann, bob, cat);
        // The removal arrives as entries flagged RemovedFromList, not as an empty list.
        Assert.True(ann.Relay!.LastRoomList!.All(r => r.RemovedFromList));
        Assert.Empty(ann.UnexpectedErrors());
    }
}
