/*
 * Checks that a client in offline mode can create a room, instantiate, call and transfer ownership
 * with only its own peer and no server.
 */
using System.Numerics;
using Splashmoor.Net.Tests.Support;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Net.Tests.Objects;

public sealed class OfflineObjectsTests
{
    [Fact]
    public void OfflineRoom_InstantiateCallAndTransfer_RunLocallyWithoutServer()
    {
        using var peer = new Peer(new NetSettings());
        peer.World.Templates.Register(ObjectRoom.Template, () =>
        {
            var go = new Engine.Core.GameObject(ObjectRoom.Template);
            go.AddComponent<NetworkView>().OwnershipTransfer = OwnershipOption.Takeover;
            go.AddComponent<Probe>();
            return go;
        });
        // Offline mode is set before the room is created, since CreateRoom has no server to reach
        // here.
        peer.Client.OfflineMode = true;
        Assert.True(peer.Client.CreateRoom(null));
        Steps.Until(() => peer.Client.InRoom, peer);

        var view = peer.Client.Instantiate(ObjectRoom.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        Assert.True(view.Rpc("Hit", RpcTarget.AllViaServer, "all"));
        // The call is accepted, yet nobody else is in the room, so it runs nowhere: the probe
        // below lists only the "all" call.
        Assert.True(view.Rpc("Hit", RpcTarget.Others, "others"));
        // Handing the view to 0 leaves it without an owning player. The local player still
        // controls it, so IsMine stays true afterwards.
        Assert.True(view.TransferOwnership(0));
        Steps.Frame(peer);

        var probe = view.GetComponent<Probe>()!;
        Assert.Equal((1001, 1), (view.ViewId, probe.Instantiation!.Sender!.ActorNumber));
        Assert.Equal(["Hit:all from 1"], probe.Calls);
        Assert.Equal(["transferred:1->0"], probe.Ownership);
        Assert.True(view.IsMine);
        Assert.Empty(peer.UnexpectedErrors());
    }
}
