/*
 * Runs real clients against a test server to check who may create and destroy networked objects
 * and what a player who joins later finds. Each test builds an ObjectRoom, where actor numbers
 * follow join order: room[0] is player 1 and the master client, room[1] is player 2. Results
 * travel over the network, so a test waits with Until for a visible effect, or with Settle for a
 * marker sent after the action, before it asserts that something is present or absent. A Join near
 * the end of a test shows the state the server hands on to newcomers.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Net.Rooms;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;
using Splashmoor.Protocol.Messages;

namespace Splashmoor.Net.Tests.Objects;

public sealed class InstantiationTests
{
    [Fact]
    public void Instantiate_ByPlayer_SeenByEveryClientAndLaterJoinerWithCreator()
    {
        using var room = new ObjectRoom(2);
        var (a, b) = (room[0], room[1]);

        var made = b.Client.Instantiate(ObjectRoom.Template, new Vector3(1, 2, 3), Quaternion.Identity, group: 44, data: [5, "five"]);
        Assert.NotNull(made);
        var id = made.GetComponent<NetworkView>()!.ViewId;
        // Once a has the copy, the server has handled the creation, so c below learns of the
        // object as a later joiner and not as a member of the room at the time.
        room.Until(() => ObjectRoom.ProbeOf(a, id) is not null);
        var c = room.Join();
        room.Settle(a);

        // Player 2's first id is 2 * 1000 + 1 = 2001, just as player 1's ids start at 1001 in the
        // tests below.
        Assert.Equal(2001, id);
        foreach (var peer in room.Peers)
        {
            var view = peer.Client.GetView(id)!;
            Assert.Equal((2, 2, 2), (view.OwnerActorNumber, view.CreatorActorNumber, view.ControllerActorNumber));
            // The view is mine only in the world of b, who controls it; a and c hold copies of the
            // same view.
            Assert.Equal(peer == b, view.IsMine);
            Assert.False(view.IsSceneView);
            Assert.Equal(44, view.Group);
            Assert.Equal([5, "five"], view.InstantiationData!);
            Assert.Equal(new Vector3(1, 2, 3), view.Transform.Position);
            var info = view.GetComponent<Probe>()!.Instantiation!;
            Assert.Equal(2, info.Sender!.ActorNumber);
            Assert.Same(view, info.View);
        }

        // Counting by name leaves out the furnished object, which is called "scene", so a copy
        // delivered twice to c would fail here.
        Assert.Single(c.World.Objects, o => o.Name == ObjectRoom.Template);
        Assert.Empty(room.UnexpectedErrors());
    }

    /// <summary>
    /// Ids go to the views of a template in a fixed order, parent before child: player 1's object
    /// gets 1001 and 1002 in both worlds. The ownership change at the end shows that the ids also
    /// mean the same view to both clients.
    /// </summary>
    [Fact]
    public void Instantiate_TemplateWithSeveralViews_EveryCopyGivesThemTheSameIds()
    {
        using var room = new ObjectRoom(2);
        // A client builds its copy from the templates of its own world, so the factory has to be
        // registered with both peers before anything is instantiated.
        foreach (var peer in room.Peers)
        {
            peer.World.Templates.Register("pair", () =>
            {
                var parent = new GameObject("parent");
                parent.AddComponent<NetworkView>();
                var child = new GameObject("child");
                child.Transform.SetParent(parent.Transform);
                child.AddComponent<NetworkView>().OwnershipTransfer = OwnershipOption.Takeover;
                return parent;
            });
        }

        room[0].Client.Instantiate("pair", Vector3.Zero, Quaternion.Identity);
        room.Until(() => room[1].Client.GetView(1002) is not null);

        Assert.All(room.Peers, p => Assert.Equal(("parent", "child"), (p.Client.GetView(1001)!.Name, p.Client.GetView(1002)!.Name)));
        // Only the child allows takeover. Player 2 becomes owner of 1002 while 1001 stays with
        // player 1, so views on one object change owner separately.
        Assert.True(room[1].Client.GetView(1002)!.RequestOwnership());
        room.Until(() => room.Peers.All(p => p.Client.GetView(1002)!.OwnerActorNumber == 2));
        Assert.Equal(1, room[1].Client.GetView(1001)!.OwnerActorNumber);
    }

    [Fact]
    public void InstantiateRoomObject_OnMaster_OwnedByTheRoomAndControlledByMaster()
    {
        using var room = new ObjectRoom(2);
        var (a, b) = (room[0], room[1]);

        var id = a.Client.InstantiateRoomObject(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        room.Until(() => b.Client.GetView(id) is not null);

        // Room objects take ids below the players' ranges: the first gets 999, clear of the
        // furnished scene view, which has id 1.
        Assert.Equal(999, id);
        var copy = b.Client.GetView(id)!;
        Assert.True(copy.IsSceneView);
        // Owner and creator are 0, meaning the room, while control lies with the master client,
        // player 1. The probe still names player 1 as sender of the instantiation.
        Assert.Equal((0, 0, 1), (copy.OwnerActorNumber, copy.CreatorActorNumber, copy.ControllerActorNumber));
        Assert.False(copy.IsMine);
        Assert.Equal(1, copy.GetComponent<Probe>()!.Instantiation!.Sender!.ActorNumber);
    }

    /// <summary>
    /// The rule is enforced twice. The client method returns null with a logged error, and a
    /// request put straight into the send queue, past that check, is refused by the server.
    /// </summary>
    [Fact]
    public void InstantiateRoomObject_ByNonMaster_RefusedByClientAndServer()
    {
        using var room = new ObjectRoom(2);
        var (a, b) = (room[0], room[1]);

        Assert.Null(b.Client.InstantiateRoomObject(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity));
        b.Client.Enqueue(new InstantiateRequest { Template = ObjectRoom.Template, ViewIds = [998], Ownership = [OwnershipOption.Fixed], RoomObject = true });
        room.Until(() => b.Recorder.Has("OnErrorInfo:Instantiate:6"));
        // The marker from b follows its request, so if the server had passed the request on, a
        // would hold view 998 by the time this returns.
        room.Settle(b);

        Assert.Null(a.Client.GetView(998));
        Assert.DoesNotContain(a.World.Objects, o => o.Name == ObjectRoom.Template);
        Assert.Empty(room.UnexpectedErrors("only the master client instantiates room objects", "Instantiate"));
    }

    /// <summary>
    /// Player 2 claims id 1001, which lies in player 1's range. The request is queued directly
    /// because Instantiate picks its ids itself and gives no way to name one.
    /// </summary>
    [Fact]
    public void Instantiate_IdsOutsideTheSendersRange_RefusedByServer()
    {
        using var room = new ObjectRoom(2);
        var b = room[1];

        b.Client.Enqueue(new InstantiateRequest { Template = ObjectRoom.Template, ViewIds = [1001], Ownership = [OwnershipOption.Fixed] });

        room.Until(() => b.Recorder.Has("OnErrorInfo:Instantiate:7"));
        room.Settle(b);
        // The null-conditional chain accepts either no view 1001 at all or one whose probe was
        // never told of an instantiation.
        Assert.Null(room[0].Client.GetView(1001)?.GetComponent<Probe>()?.Instantiation);
    }

    [Fact]
    public void Destroy_ByOwnerOrMaster_GoneEverywhereAndForLaterJoiners_ButNotByAnother()
    {
        using var room = new ObjectRoom(3);
        var (a, b, c) = (room[0], room[1], room[2]);
        var mine = b.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity)!;
        var second = b.Client.Instantiate(ObjectRoom.Template, Vector3.One, Quaternion.Identity)!;
        var (firstId, secondId) = (mine.GetComponent<NetworkView>()!.ViewId, second.GetComponent<NetworkView>()!.ViewId);
        // Both objects must exist in all three worlds first, because c and a look up their own
        // copies below to pass them to Destroy.
        room.Until(() => room.Peers.All(p => p.Client.GetView(firstId) is not null && p.Client.GetView(secondId) is not null));

        // The refusal is immediate and local: c is neither owner nor master. The two calls after
        // it succeed, b as owner and a as master client.
        Assert.False(c.Client.Destroy(c.Client.GetView(firstId)!.GameObject));
        Assert.True(b.Client.Destroy(mine));
        Assert.True(a.Client.Destroy(a.Client.GetView(secondId)!.GameObject));
        room.Until(() => room.Peers.All(p => p.Client.GetView(firstId) is null && p.Client.GetView(secondId) is null));
        var d = room.Join();
        room.Settle(a);

        Assert.DoesNotContain(d.World.Objects, o => o.Name == ObjectRoom.Template);
        Assert.Empty(room.UnexpectedErrors("belongs to another player"));
    }

    [Fact]
    public void DestroyPlayerObjects_ByMaster_RemovesThatPlayersObjectsOnly()
    {
        using var room = new ObjectRoom(2);
        var (a, b) = (room[0], room[1]);
        var ofA = a.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        b.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity);
        b.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity);
        // Three is one object of a plus two of b. Waiting for all of them keeps a late creation
        // from upsetting the count of one expected after the removal.
        room.Until(() => room.Peers.All(p => p.World.Objects.Count(o => o.Name == ObjectRoom.Template) == 3));

        // Player 2 is not the master client, so its attempt on player 1's objects returns false
        // and the count that follows still includes the object of a.
        Assert.False(b.Client.DestroyPlayerObjects(b.Client.CurrentRoom!.GetPlayer(1)!));
        Assert.True(a.Client.DestroyPlayerObjects(a.Client.CurrentRoom!.GetPlayer(2)!));
        room.Until(() => room.Peers.All(p => p.World.Objects.Count(o => o.Name == ObjectRoom.Template) == 1));
        var c = room.Join();
        room.Settle(a);

        Assert.All(room.Peers, p => Assert.NotNull(p.Client.GetView(ofA)));
        Assert.Single(c.World.Objects, o => o.Name == ObjectRoom.Template);
    }

    /// <summary>
    /// With cleanup on, the leaver's object disappears for those who stay and for a later joiner.
    /// With it off, the object and its buffered call outlive the owner, and the master client takes
    /// control.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeaveRoom_CleanUpCacheOnLeave_DecidesWhetherTheLeaversObjectsAndCallsStay(bool cleanUp)
    {
        using var room = new ObjectRoom(3, new RoomOptions { CleanupCacheOnLeave = cleanUp });
        var (a, c) = (room[0], room[2]);
        var b = room[1];
        var id = b.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        Assert.True(b.Client.GetView(id)!.Rpc("Hit", RpcTarget.AllBuffered, "kept"));
        // Seeing the call arrive at c proves that both the object and the buffered call passed the
        // server before b leaves.
        room.Until(() => ObjectRoom.ProbeOf(c, id)?.Has("Hit:kept from 2") == true);

        room.Leave(b);
        room.Settle(a);
        var d = room.Join();
        room.Settle(a);

        Assert.All(room.Peers, p => Assert.Equal(cleanUp, p.Client.GetView(id) is null));
        // The leaver loses its own copy whichever way the option is set.
        Assert.Null(b.Client.GetView(id));
        if (!cleanUp)
        {
            var view = d.Client.GetView(id)!;
            // The departed player 2 stays on record as owner, but control falls to player 1, which
            // is why the view counts as mine for a.
            Assert.Equal((2, 1), (view.OwnerActorNumber, view.ControllerActorNumber));
            Assert.True(a.Client.GetView(id)!.IsMine);
            // Player 2 is no longer in the room when d receives the call, so the message has no
            // sender and Probe writes 0 in place of 2.
            Assert.Contains("Hit:kept from 0", view.GetComponent<Probe>()!.Calls);
        }
    }

    [Fact]
    public void Instantiate_UnknownTemplateOrOutsideRoom_CreatesNothingWithError()
    {
        using var room = new ObjectRoom(1);
        var a = room[0];
        using var alone = new Peer(room.Server.ClientSettings());
        // The template is registered here so that the missing room is the only reason left for the
        // refusal.
        alone.World.Templates.Register(ObjectRoom.Template, () => new GameObject("bare"));

        Assert.Null(a.Client.Instantiate("nothing", Vector3.Zero, Quaternion.Identity));
        Assert.Null(alone.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity));

        Assert.Contains(a.Log.Errors, e => e.Message.Contains("no object template named \"nothing\"", StringComparison.Ordinal));
        Assert.Contains(alone.Log.Errors, e => e.Message.Contains("needs a room", StringComparison.Ordinal));
    }
}
