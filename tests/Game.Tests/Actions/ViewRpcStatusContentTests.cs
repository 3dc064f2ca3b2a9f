/*
 * Tests the Harbour content from two sides: the messages the checker gives for its action
 * settings, and a live run in which two clients load the same scene and must end up with the same
 * two buoys. Rider builds a peer, installs the loaded content in its world and loads the scene;
 * stepping the peers then lets the launchers run and the copies travel. The buoys' views, machines
 * and creator variables are read back from each peer's own world, so the assertions see what the
 * content did.
 */
using System.Numerics;
using Splashmoor.Fsm.Content;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Tests.Actions;

[Collection(LoopbackGroup.Name)]
public sealed class ViewRpcStatusContentTests : LoopbackTest
{
    [Fact]
    public void Check_EveryActionNamedWithItsFields_ReportsOnlyTheUnsoundSettings()
    {
        var messages = ContentChecker.Check(HarbourContent.Root, HarbourContent.Types());

        // The comparison is exact and ordered, so an extra, missing or moved message fails, and so
        // does trimming the trailing space of the first one.
        Assert.Equal(
        [
            "broadcast to self/NetViewRpcBroadcastFsmEvent: eventTarget can be either BroadcastAll or GameObject ",
            "broadcast excluding self/NetViewRpcBroadcastFsmEvent: exclude Self has no effect in this case, send an rpc with RPCTarget set to Others",
            "broadcast nothing/NetViewRpcBroadcastFsmEvent: Remote Event not set",
            "to player's object/NetViewRpcBroadcastFsmEventToPlayer: eventTarget must be set to broadcast",
            "to player, nothing/NetViewRpcBroadcastFsmEventToPlayer: Remote Event not set",
            "master once/NetGetIsMasterClient: Everyframe needs to be true for onValueChanged to have a chance to be sent",
        ], messages.Select(m => $"{m.State}/{m.Action}: {m.Message}"));
        Assert.All(messages, m => Assert.Equal(("machines/every-action.json", "every action"), (m.File, m.Machine)));
    }

    [Fact]
    public void Harbour_TwoRidersJoinInTurn_EachLaunchesABuoyThatEveryMachineHasAtTheSpawnPoint()
    {
        var content = ContentSet.Load(HarbourContent.Root, HarbourContent.Types());
        Assert.Empty(content.Errors);
        var host = Rider(content, "host");
        Frames.Join(host, c => c.CreateRoom("pool"));
        var ann = Rider(content, "ann");
        Frames.Join(ann, c => c.JoinRoom("pool"), host);

        // Counting buoys is not enough, because a copy can be there while its creator variable
        // still holds 0. Waiting for nonzero values keeps the assertions below from reading too
        // early.
        Frames.Until(() => Peers.All(p => Buoys(p).Count == 2 && Buoys(p).All(b => Creator(b).Value != 0)), host, ann);

        foreach (var peer in Peers)
        {
            // Order() sorts the pairs by actor number, so the order in which a peer received the
            // buoys does not matter.
            Assert.Equal([(1, "host"), (2, "ann")], Buoys(peer).Select(b => (Creator(b).Value, Machine(b).Variables.Find<FsmString>("creatorName")!.Value)).Order());
            Assert.All(Buoys(peer), b => Assert.Equal((new Vector3(3, 1, 4), (byte)44), (b.Transform.Position, b.Group)));
            Assert.Empty(peer.UnexpectedErrors());
        }
        var launched = host.World.Find("Launcher")!.GetComponent<StateMachine>()!.Variables.Find<FsmGameObject>("made")!.Value;
        Assert.Same(host.Client.GetView(Buoys(host).Single(b => b.OwnerActorNumber == 1).ViewId)!.GameObject, launched);
    }

    private BridgePeer Rider(ContentSet content, string nickName)
    {
        var peer = Peer(nickName, relay: false, sceneProxy: false);
        content.Install(peer.World);
        peer.World.Scenes.Load("Harbour");
        return peer;
    }

    private static List<NetworkView> Buoys(BridgePeer peer) => [.. peer.Client.Views.Where(v => v.GameObject.Name == "Buoy")];

    private static StateMachine Machine(NetworkView buoy) => buoy.GetComponent<StateMachine>()!;

    private static FsmInt Creator(NetworkView buoy) => Machine(buoy).Variables.Find<FsmInt>("creator")!;
}
