/*
 * Runs two or three peers in one room and checks that an event addressed to a networked object,
 * and the marked variables of its machines, arrive on the right copies. A test fills the room
 * through Room or Joined, which also register the boat template, so they come before Instantiate.
 * One peer then creates the boat, frames are stepped until a condition holds, and the copies are
 * read through the Crew listener while peer.Events and the logs show what leaked elsewhere.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Bridge;

[Collection(LoopbackGroup.Name)]
public sealed class FsmNetGameObjectProxyTests : LoopbackTest
{
    private const string Instantiated = "NET / ON NET INSTANTIATE";

    [Fact]
    public void Instantiate_ByActor3Ann_EveryCopyHearsItATenthOfASecondLaterWithCreatorData()
    {
        // Joining order decides the actor numbers, so host is 1, bob is 2 and Ann is 3, the number
        // asserted below.
        var (host, bob, ann) = Room("host", "bob", "Ann");

        var created = ann.Client.Instantiate(BoatTemplate.Name, Vector3.Zero, Quaternion.Identity)!;
        // Read before any frame is stepped, so the delay measured below starts at the Instantiate
        // call itself.
        var createdAt = ann.World.Time.FrameCount;
        Frames.Until(() => Peers.All(p => Crew(p) is { } crew && crew.Named(Instantiated).Any()), host, bob, ann);

        foreach (var peer in Peers)
        {
            var heard = Crew(peer)!.Named(Instantiated).Single();
            Assert.Equal((3, "Ann"), (heard.IntData, heard.StringData));
            // peer.Events listens apart from the boat, so its silence shows that the event stayed
            // with the machines of the object.
            Assert.Empty(peer.Events.Named(Instantiated));
            Assert.Empty(peer.UnexpectedErrors());
        }
        var onAnn = Crew(ann)!.Named(Instantiated).Single();
        // The delay is counted in frames of Ann's own world: hearing it after 6 or 7 frames
        // passes, after 5 or 8 fails.
        Assert.InRange(onAnn.Frame - createdAt, 6, 7);
        // The text has to match character for character, nested colour tags and trailing space
        // included, and the entry's context must be the proxy on Ann's own boat.
        Assert.Contains(ann.Log.Entries, e => e.Context == created.GetComponent<FsmNetGameObjectProxy>() && e.Message ==
            "FsmNetGameObjectProxy Received Callback <color=fuchsia>OnNetInstantiate</color> Broadcasting global Event <color=fuchsia>NET / ON NET INSTANTIATE</color>\n"
            + "<color=darkblue>ActorNumber</color>=<color=<darkblue>3</color> <color=darkblue>NickName</color>=<color=<darkblue>Ann</color> ");
    }

    [Theory]
    [MemberData(nameof(RpcGroups.Reach), MemberType = typeof(RpcGroups))]
    public void ObjectProxy_RpcWithStringToAGroup_ReachesOnlyTheMachinesOfTheAddressedCopies(RpcTarget target, bool toBob, bool toSender)
    {
        var (host, ann, bob) = Room("host", "ann", "bob");
        var created = ann.Client.Instantiate(BoatTemplate.Name, Vector3.Zero, Quaternion.Identity)!;
        // The call must not go out before each peer has its copy; the case where it does is
        // covered by the next test.
        Frames.Until(() => Peers.All(p => Crew(p) is not null), host, ann, bob);

        created.GetComponent<FsmNetGameObjectProxy>()!.NetRpcBroadcastFsmEventWithString(target, BridgePeer.TestEvent, "abc");
        // The host is addressed in each case, while the data rows decide about the other two. With
        // toBob false and toSender true the expected counts are host 1, ann 1, bob 0.
        var expected = new[] { (host, true), (ann, toSender), (bob, toBob) };
        Frames.Until(() => expected.All(e => Crew(e.Item1)!.Named(BridgePeer.TestEvent).Count() == (e.Item2 ? 1 : 0)), host, ann, bob);
        // A count of 0 is already met before anything is sent, so the wait above could end early.
        // Letting the server catch up gives a wrongly addressed or duplicate event time to show.
        Frames.ServerCaughtUp(ann, host, ann, bob);

        foreach (var (peer, addressed) in expected)
        {
            Assert.Equal(addressed ? ["abc"] : [], Crew(peer)!.Named(BridgePeer.TestEvent).Select(h => h.StringData));
            Assert.Empty(peer.Events.Named(BridgePeer.TestEvent));
            // A call through the object proxy leaves the sender field of the scene proxy unset,
            // even on the peers that heard it.
            Assert.Null(peer.Proxy!.lastMessageNetPlayer);
            Assert.Empty(peer.UnexpectedErrors());
        }
    }

    // The copies' machines have not started when the call arrives: in the dispatch that creates them, or in the replay a late joiner gets.
    [Theory]
    [MemberData(nameof(RpcGroups.ReachWithLateJoiner), MemberType = typeof(RpcGroups))]
    public void ObjectProxy_RpcInTheFrameThatCreatesTheObject_ReachesEveryAddressedCopyOnce(RpcTarget target, bool toBob, bool toSender, bool bobJoinsLater)
    {
        var (host, ann) = Room("host", "ann");
        var bob = bobJoinsLater ? null : Joined("bob");

        var created = ann.Client.Instantiate(BoatTemplate.Name, Vector3.Zero, Quaternion.Identity)!;
        // No frame is stepped after Instantiate, so creation and call leave in the same frame.
        created.GetComponent<FsmNetGameObjectProxy>()!.NetRpcBroadcastFsmEventWithString(target, BridgePeer.TestEvent, "abc");
        if (bobJoinsLater)
        {
            // The host must have heard the event before bob joins; otherwise bob could receive the
            // live call and the late-joiner case would not be tested.
            Frames.Until(() => Heard(host).Count == 1, host, ann);
            bob = Joined("bob");
        }
        var expected = new[] { (host, true), (ann, toSender), (bob!, toBob) };
        Frames.Until(() => expected.All(e => Heard(e.Item1).Count == (e.Item2 ? 1 : 0)), host, ann, bob!);
        Frames.ServerCaughtUp(ann, host, ann, bob!);

        foreach (var (peer, addressed) in expected)
        {
            Assert.Equal(addressed ? ["abc"] : [], Heard(peer).Select(h => h.StringData));
            Assert.Empty(peer.Events.Named(BridgePeer.TestEvent));
            Assert.Empty(peer.UnexpectedErrors());
        }
    }

    [Fact]
    public void Synchroniser_ObservedMachines_SwappedAtTheirPositionsAndMarkedVariablesCarriedKindByKind()
    {
        var (host, bob) = Room("host", "bob");
        var created = bob.Client.Instantiate(BoatTemplate.Name, Vector3.Zero, Quaternion.Identity)!;
        Frames.Until(() => host.World.Find(BoatTemplate.Name) is not null, host, bob);

        // The order of the list matters: the transform keeps position 0, while positions 1 and 2,
        // for the two machines, now hold the FsmNetView that wraps each one.
        var observed = created.GetComponent<NetworkView>()!.ObservedComponents;
        Assert.IsType<Transform>(observed[0]);
        var driver = Assert.IsType<FsmNetView>(observed[1]);
        var paint = Assert.IsType<FsmNetView>(observed[2]);
        Assert.Equal(("driver", "paint"), (driver.observed!.FsmName, paint.observed!.FsmName));
        // The fourth variable of this machine, 'local only', is absent because it is not marked
        // for synchronising.
        Assert.Equal(["boost", "laps", "pilot"], driver.variableLOT.Select(d => d.name));
        Assert.Contains("network synched fsmColor: 'hull' in fsm:'paint' in gameObject:'boat'", bob.Lines);

        var vars = driver.observed.Variables;
        vars.Find<FsmInt>("laps")!.Value = 3;
        vars.Find<FsmBool>("boost")!.Value = true;
        vars.Find<FsmString>("pilot")!.Value = "bob";
        // Set along with the marked ones as a counter-check: it is 9 here and must still read 0 on
        // the host.
        vars.Find<FsmFloat>("local only")!.Value = 9f;
        paint.observed.Variables.Find<FsmColor>("hull")!.Value = new Color(1f, 0.5f, 0f, 1f);

        // Components come back in the order they have on the object, so copy[0] is the driver
        // machine and copy[1] is paint.
        var copy = host.World.Find(BoatTemplate.Name)!.GetComponents<StateMachine>().ToList();
        // The wait watches the pilot alone, so the asserts after it also require the other marked
        // values, hull included, to have arrived by then.
        Frames.Until(() => copy[0].Variables.Find<FsmString>("pilot")!.Value == "bob", host, bob);
        Assert.Equal((3, true, 0f), (copy[0].Variables.Find<FsmInt>("laps")!.Value, copy[0].Variables.Find<FsmBool>("boost")!.Value, copy[0].Variables.Find<FsmFloat>("local only")!.Value));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), copy[1].Variables.Find<FsmColor>("hull")!.Value);
        Assert.Empty(host.UnexpectedErrors());
        Assert.Empty(bob.UnexpectedErrors());
    }

    [Fact]
    public void Synchroniser_ValueOfAnotherKindThanItsDefinition_DroppedAndLoggedTheRestStored()
    {
        var host = Peer("host");
        // The host's template declares laps as text while bob's declares it as a number, so the
        // two sides disagree on the kind of one variable and agree on the rest.
        BoatTemplate.RegisterIn(host, lapsAsText: true);
        Frames.Join(host, c => c.CreateRoom("pool"));
        var bob = Peer("bob");
        BoatTemplate.RegisterIn(bob);
        Frames.Join(bob, c => c.JoinRoom("pool"), host);

        var created = bob.Client.Instantiate(BoatTemplate.Name, Vector3.Zero, Quaternion.Identity)!;
        created.GetComponent<StateMachine>()!.Variables.Find<FsmInt>("laps")!.Value = 3;
        created.GetComponent<StateMachine>()!.Variables.Find<FsmString>("pilot")!.Value = "bob";
        // Pilot travels from the same machine as the mismatched laps, so its arrival proves that
        // one dropped value does not stop the others.
        Frames.Until(() => host.World.Find(BoatTemplate.Name)?.GetComponent<StateMachine>()!.Variables.Find<FsmString>("pilot")!.Value == "bob", host, bob);

        var copy = host.World.Find(BoatTemplate.Name)!.GetComponent<StateMachine>()!;
        // The 3 that bob sent is not converted to "3"; the variable keeps the value it had.
        Assert.Equal("", copy.Variables.Find<FsmString>("laps")!.Value);
        Assert.Contains(host.Log.Errors, e => e.Message == "FsmNetView on 'boat': the value received for the String variable 'laps' of fsm 'driver' is Int32; it was dropped.");
    }

    /// <summary>
    /// A peer without a copy yet counts as having heard nothing, which lets the waits poll before
    /// the boat exists. The result is a snapshot, not the live list.
    /// </summary>
    private static List<HeardEvent> Heard(BridgePeer peer) => Crew(peer) is { } crew ? [.. crew.Named(BridgePeer.TestEvent)] : [];

    /// <summary>A peer that joins the room the others are in, once every one of them counts it.</summary>
    private BridgePeer Joined(string nickName)
    {
        // Captured before the new peer is made, so it holds just the peers that must keep stepping
        // while the newcomer joins.
        var others = Peers.ToArray();
        var peer = Peer(nickName);
        BoatTemplate.RegisterIn(peer);
        Frames.Join(peer, c => c.JoinRoom("pool"), others);
        Frames.Until(() => Peers.TrueForAll(p => p.Client.CurrentRoom!.PlayerCount == Peers.Count), [.. Peers]);
        return peer;
    }

    /// <summary>
    /// Looks the crew up by object name on each call and gives null until the copy exists, so
    /// callers wait for it before using the result with '!'.
    /// </summary>
    private static EventListener? Crew(BridgePeer peer) =>
        peer.World.Find("crew")?.GetComponent<BoatTemplate.Crew>()?.Listener;

    /// <summary>
    /// Registers the boat template in each peer and returns the peers in the order of the names,
    /// which is also their order of joining.
    /// </summary>
    private (BridgePeer, BridgePeer) Room(string first, string second)
    {
        var peers = Room([first, second], p => BoatTemplate.RegisterIn(p));
        return (peers[0], peers[1]);
    }

    private (BridgePeer, BridgePeer, BridgePeer) Room(string first, string second, string third)
    {
        var peers = Room([first, second, third], p => BoatTemplate.RegisterIn(p));
        return (peers[0], peers[1], peers[2]);
    }
}
