/*
 * Checks how global state machine events travel between players through the scene proxy's remote
 * calls, and what the proxies log and do on an ownership request. Tests with three players build
 * them with Room, act on one machine's proxy, then step all the worlds until the listeners or logs
 * show the result. The tests of target groups and of a single addressee also call
 * Frames.ServerCaughtUp before counting, because an event that should not come cannot be waited
 * for.
 */
using Splashmoor.Net.Views;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Bridge;

[Collection(LoopbackGroup.Name)]
public sealed class RemoteFsmEventTests : LoopbackTest
{
    [Theory]
    [MemberData(nameof(RpcGroups.Reach), MemberType = typeof(RpcGroups))]
    public void SceneProxy_RpcWithStringToAGroup_BroadcastOnceOnEachAddressedMachineWithTheString(RpcTarget target, bool toBob, bool toSender)
    {
        var (host, ann, bob) = Room();

        ann.Proxy!.NetRpcBroadcastFsmEventWithString(target, BridgePeer.TestEvent, "abc");
        // The host is in every group of the rows because it made the room and is its master: for
        // MasterClient the expected counts are host 1, ann 0 and bob 0.
        var expected = new[] { (host, true), (ann, toSender), (bob, toBob) };
        Frames.Until(() => expected.All(e => Heard(e.Item1).Count == (e.Item2 ? 1 : 0)), host, ann, bob);
        // A machine that should hear nothing meets the condition above at once, so the sync mark,
        // sent after the call, has to arrive everywhere before a stray event can be ruled out.
        Frames.ServerCaughtUp(ann, host, ann, bob);

        foreach (var (peer, addressed) in expected)
        {
            var heard = Heard(peer);
            Assert.Equal(addressed ? 1 : 0, heard.Count);
            if (addressed)
            {
                Assert.Equal("abc", heard[0].StringData);
                // Each client keeps its own player objects, so the sender is compared by actor
                // number.
                Assert.Equal(ann.Client.LocalPlayer.ActorNumber, peer.Proxy!.lastMessageNetPlayer!.ActorNumber);
            }
            Assert.Empty(peer.UnexpectedErrors());
        }
    }

    [Fact]
    public void SceneProxy_PlainRpcToOnePlayer_ReachesOnlyThatPlayer()
    {
        var (host, ann, bob) = Room();
        var bobOnAnn = ann.Client.CurrentRoom!.GetPlayer(bob.Client.LocalPlayer.ActorNumber)!;

        ann.Proxy!.NetRpcBroadcastFsmEvent(bobOnAnn, BridgePeer.TestEvent);
        Frames.Until(() => Heard(bob).Count == 1, host, ann, bob);
        Frames.ServerCaughtUp(ann, host, ann, bob);

        Assert.Equal((0, 0), (Heard(host).Count, Heard(ann).Count));
    }

    [Fact]
    public void SceneProxy_BufferedCall_ReachesAPlayerWhoJoinsLater()
    {
        var host = Peer("host");
        Frames.Join(host, c => c.CreateRoom("pool"));

        host.Proxy!.NetRpcBroadcastFsmEvent(RpcTarget.OthersBuffered, BridgePeer.TestEvent);
        // The server must have taken the call before the newcomer joins; otherwise it could reach
        // him as a live call and prove nothing about buffering.
        Frames.ServerCaughtUp(host, host);
        var late = Peer("late");
        Frames.Join(late, c => c.JoinRoom("pool"), host);
        Frames.Until(() => Heard(late).Count == 1, host, late);

        Assert.Empty(Heard(host));
    }

    [Fact]
    public void SceneProxy_SendLines_NameTheEventAndTheAddressee()
    {
        var (host, ann, _) = Room();
        ann.Proxy!.LogMessageInfo = true;
        var hostOnAnn = ann.Client.CurrentRoom!.GetPlayer(1)!;

        ann.Proxy.NetRpcBroadcastFsmEvent(RpcTarget.Others, "GO");
        ann.Proxy.NetRpcBroadcastFsmEventWithString(RpcTarget.Others, "GO", "abc");
        ann.Proxy.NetRpcBroadcastFsmEvent(hostOnAnn, "GO");
        ann.Proxy.NetRpcFsmBroadcastEventWithString(hostOnAnn, "GO", "abc");

        var lines = ann.Log.Entries.Where(e => e.Message.StartsWith("RPC to send", StringComparison.Ordinal)).ToList();
        // The match is exact, down to the two spaces after the string in the group form and the
        // single one in the player form.
        Assert.Equal(
        [
            "RPC to send global Fsm Event:GO to target:Others",
            "RPC to send string:abc  with global Fsm Event:GO to target:Others",
            "RPC to send global Fsm Event:GO to player:" + hostOnAnn,
            "RPC to send string:abc with global Fsm Event:GO to player:" + hostOnAnn,
        ], lines.Select(e => e.Message));
        Assert.Equal([true, false, false, false], lines.Select(e => e.Context == ann.Proxy));
    }

    [Fact]
    public void SceneProxy_ReceiveLines_NameTheEventTheStringAndTheSender()
    {
        var (host, ann, _) = Room();
        host.Proxy!.LogMessageInfo = true;

        ann.Proxy!.NetRpcBroadcastFsmEvent(RpcTarget.MasterClient, "GO");
        ann.Proxy.NetRpcBroadcastFsmEventWithString(RpcTarget.MasterClient, "GO", "abc");
        // The call with the string is sent last, so its line shows that the plain one has come in
        // too.
        Frames.Until(() => host.Lines.Any(l => l.Contains("sent RPC string", StringComparison.Ordinal)), [.. Peers]);

        var plain = host.Log.Entries.Single(e => e.Message.StartsWith("RPC Received for global event 'GO' info:[NetMessageInfo: Sender=#02 'ann'", StringComparison.Ordinal));
        Assert.Same(host.Proxy, plain.Context);
        Assert.Contains("ann sent RPC string:abc from Fsm Event:GO", host.Lines);
    }

    [Fact]
    public void OwnershipRequest_ViewAndPlayerOrViewAlone_HandsTheViewOverOrOnlyLogs()
    {
        var (host, ann, bob) = Room();
        var views = Peers.Select(p => p.Proxy!.GetComponent<NetworkView>()!).ToList();
        views.ForEach(v => v.OwnershipTransfer = OwnershipOption.Request);
        var bobOnHost = host.Client.CurrentRoom!.GetPlayer(3)!;
        var viewText = views[0].ToString();

        // Without a player the request is only logged, with nothing between the two spaces; the
        // second call names bob and so moves the view to actor 3.
        host.Relay!.OnOwnershipRequest([views[0]]);
        host.Proxy!.OnOwnershipRequest([views[0], bobOnHost]);
        Frames.Until(() => views.All(v => v.OwnerActorNumber == 3), host, ann, bob);

        Assert.Equal(
        [
            "OnOwnershipRequest(): Player  requests ownership of: " + viewText + ".",
            "OnOwnershipRequest(): Player " + bobOnHost + " requests ownership of: " + viewText + ".",
        ], host.Lines.Where(l => l.StartsWith("OnOwnershipRequest", StringComparison.Ordinal)));
        Assert.Empty(host.UnexpectedErrors());
    }

    /// <summary>
    /// Joining in this order makes host the room's master and gives the actor numbers 1, 2 and 3,
    /// which the tests above use as literals.
    /// </summary>
    private (BridgePeer Host, BridgePeer Ann, BridgePeer Bob) Room()
    {
        var peers = Room(["host", "ann", "bob"]);
        return (peers[0], peers[1], peers[2]);
    }

    /// <summary>
    /// Copies the matches on each call, so a waiting condition sees what was recorded since it last
    /// ran.
    /// </summary>
    private static List<HeardEvent> Heard(BridgePeer peer) => [.. peer.Events.Named(BridgePeer.TestEvent)];
}
