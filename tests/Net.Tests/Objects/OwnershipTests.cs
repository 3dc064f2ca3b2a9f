/*
 * Checks how the ownership option of a view decides what happens when a player asks for it or
 * tries to give it away. The option is passed to ObjectRoom, which applies it to the scene view
 * and the template alike. Requests return true as soon as they are sent, so the tests read the
 * outcome from the owner numbers, the probes' Ownership lists and the server errors recorded by
 * the asking client.
 */
using System.Numerics;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Tests.Objects;

public sealed class OwnershipTests
{
    [Fact]
    public void RequestOwnership_Takeover_MovesAtOnceForEveryoneAndLaterJoiners()
    {
        using var room = new ObjectRoom(2, ownership: OwnershipOption.Takeover);
        var (a, b) = (room[0], room[1]);
        var id = a.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<Views.NetworkView>()!.ViewId;
        room.Until(() => b.Client.GetView(id) is not null);

        Assert.True(b.Client.GetView(id)!.RequestOwnership());
        room.Until(() => room.Peers.All(p => p.Client.GetView(id)!.OwnerActorNumber == 2));
        var c = room.Join();
        room.Settle(a);

        Assert.Equal(2, c.Client.GetView(id)!.OwnerActorNumber);
        Assert.True(b.Client.GetView(id)!.IsMine);
        Assert.False(a.Client.GetView(id)!.IsMine);
        // There is no "request:2" line before the transfer, which shows that the owner was not
        // asked.
        Assert.Equal(["transferred:1->2"], ObjectRoom.ProbeOf(a, id)!.Ownership);
        Assert.Equal(["transferred:1->2"], ObjectRoom.ProbeOf(b, id)!.Ownership);
        // A transfer changes the owner but not the creator: a later joiner sees owner 2 and
        // creator 1.
        Assert.Equal(1, c.Client.GetView(id)!.CreatorActorNumber);
        Assert.Empty(room.UnexpectedErrors());
    }

    [Fact]
    public void RequestOwnership_Request_ReachesTheOwnerWhoGrantsIt()
    {
        using var room = new ObjectRoom(3, ownership: OwnershipOption.Request);
        var (a, b, c) = (room[0], room[1], room[2]);
        // The probe reads this flag when the request arrives, so it has to be set first; otherwise
        // nobody grants the request and the wait below cannot end.
        ObjectRoom.Scene(a).GrantRequests = true;

        Assert.True(c.Client.GetView(ObjectRoom.SceneViewId)!.RequestOwnership());
        room.Until(() => room.Peers.All(p => p.Client.GetView(ObjectRoom.SceneViewId)!.OwnerActorNumber == 3));

        // The scene view has no owning player, so the request goes to its controller, the master
        // client, and the previous owner is written as 0. Player b hears only of the transfer.
        Assert.Equal(["request:3", "transferred:0->3"], ObjectRoom.Scene(a).Ownership);
        Assert.Equal(["transferred:0->3"], ObjectRoom.Scene(b).Ownership);
        Assert.True(c.Client.GetView(ObjectRoom.SceneViewId)!.IsMine);
        Assert.Empty(room.UnexpectedErrors());
    }

    [Fact]
    public void TransferOwnership_ByNonOwnerOrOfFixedView_RefusedByServer()
    {
        using var room = new ObjectRoom(2, ownership: OwnershipOption.Request);
        var (a, b) = (room[0], room[1]);
        var id = a.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<Views.NetworkView>()!.ViewId;
        room.Until(() => b.Client.GetView(id) is not null);

        // True means only that the request was sent. Player 2 does not own the view, and the
        // refusal comes back from the server as an error.
        Assert.True(b.Client.GetView(id)!.TransferOwnership(2));
        room.Until(() => b.Recorder.Has("OnErrorInfo:Ownership:6"));
        // After this marker a transfer that had been passed on would already show in the probe of
        // a.
        room.Settle(a);

        Assert.Equal(1, b.Client.GetView(id)!.OwnerActorNumber);
        Assert.Empty(ObjectRoom.ProbeOf(a, id)!.Ownership);
        Assert.Empty(room.UnexpectedErrors("Ownership"));
    }

    [Fact]
    public void RequestOwnership_Fixed_RefusedAndOwnerKept()
    {
        using var room = new ObjectRoom(2);
        var b = room[1];

        // ObjectRoom uses the Fixed option by default. The server turns the request down without
        // asking the controller, so the master's probe records neither a request nor a transfer.
        Assert.True(b.Client.GetView(ObjectRoom.SceneViewId)!.RequestOwnership());
        room.Until(() => b.Recorder.Has("OnErrorInfo:Ownership:6"));

        Assert.All(room.Peers, p => Assert.Equal(1, p.Client.GetView(ObjectRoom.SceneViewId)!.ControllerActorNumber));
        Assert.Empty(ObjectRoom.Scene(room[0]).Ownership);
    }
}
