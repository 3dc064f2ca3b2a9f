/*
 * Runs the actions that send an Fsm event as a view RPC, to a group or to one player, and the
 * action that removes buffered RPCs, with several peers sharing one room. Each test builds its
 * peers, starts an action through a probe on one peer's world, and runs frames until the listeners
 * hold the expected counts. A call to Frames.ServerCaughtUp follows before the final checks,
 * because "heard nothing" only means something once late traffic has had time to arrive. Actor
 * numbers follow the join order, so host, ann and bob are 1, 2 and 3.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.RemoteEvents;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net.Views;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Tests.Actions.RemoteEvents;

[Collection(LoopbackGroup.Name)]
public sealed class RemoteEventActionTests : LoopbackTest
{
    /// <summary>
    /// The flag matters to the group broadcast: the "not global" row of Refusals uses the same
    /// event name without it and nothing is sent. The to-player action is given the event without
    /// the flag and still delivers.
    /// </summary>
    private static readonly FsmEvent s_global = new(BridgePeer.TestEvent, isGlobal: true);

    [Theory]
    [MemberData(nameof(RpcGroups.Reach), MemberType = typeof(RpcGroups))]
    public void Broadcast_ToAGroupThroughTheSceneProxy_EveryAddressedMachineTakesItWithTheString(RpcTarget target, bool toBob, bool toSender)
    {
        var (host, ann, bob) = Room();

        // No event target is set, so the event travels through the scene proxy and is heard on
        // each peer's own Events, not on a raft's deck.
        _ = new ViewRpcStatusProbe<NetViewRpcBroadcastFsmEvent>(ann.World, new() { rpcTargets = new FsmEnum(target), remoteEvent = s_global, stringData = new("abc") });
        var expected = new[] { (host, true), (ann, toSender), (bob, toBob) };
        // A peer that is not addressed meets its count of 0 from the start, so this wait really
        // ends with the addressed peers. The catch-up after it gives a stray or second delivery
        // time to show.
        Frames.Until(() => expected.All(e => Heard(e.Item1.Events).Count == (e.Item2 ? 1 : 0)), host, ann, bob);
        Frames.ServerCaughtUp(ann, host, ann, bob);

        foreach (var (peer, addressed) in expected)
        {
            // Comparing the whole list catches a lost string, a duplicate and a delivery to the
            // wrong peer at once.
            Assert.Equal(addressed ? ["abc"] : [], Heard(peer.Events).Select(h => h.StringData));
            Assert.Empty(peer.UnexpectedErrors());
        }
    }

    [Theory]
    [MemberData(nameof(RpcGroups.Reach), MemberType = typeof(RpcGroups))]
    public void Broadcast_ToAGroupThroughAnObjectProxyWithAnEmptyString_ReachesTheCopiesWithoutAString(RpcTarget target, bool toBob, bool toSender)
    {
        var (host, ann, bob) = Room();
        var raft = Settled(ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity)!);
        // Only ann's copy logs its messages, and ann is the sender, so the line checked at the end
        // is looked for in her log.
        raft.GetComponent<FsmNetGameObjectProxy>()!.LogMessageInfo = true;

        var eventTarget = FsmEventTarget.ToGameObject(FsmOwnerDefault.Specify(new FsmGameObject(raft)));
        // Even with excludeSelf set, ann's own copy is expected to hear the event once whenever
        // toSender is true: the RPC target decides who is reached.
        eventTarget.excludeSelf = new(true);
        _ = new ViewRpcStatusProbe<NetViewRpcBroadcastFsmEvent>(ann.World, new() { rpcTargets = new FsmEnum(target), eventTarget = eventTarget, remoteEvent = s_global, stringData = new("") });
        var expected = new[] { (host, true), (ann, toSender), (bob, toBob) };
        Frames.Until(() => expected.All(e => Heard(Deck(e.Item1, raft)).Count == (e.Item2 ? 1 : 0)), host, ann, bob);
        Frames.ServerCaughtUp(ann, host, ann, bob);

        Assert.All(expected, e => Assert.Equal(e.Item2 ? 1 : 0, Heard(Deck(e.Item1, raft)).Count));
        // The event must arrive at the raft's deck only, so the listeners used by the scene proxy
        // stay empty on all peers.
        Assert.All(Peers, p => Assert.Empty(Heard(p.Events)));
        // With an empty string the logged text has no "string:" part, whereas the to-player test,
        // which sends "abc", expects "RPC to send string:abc with global Fsm Event:".
        Assert.Equal(["RPC to send global Fsm Event:" + BridgePeer.TestEvent + " to target:" + target], ann.Lines.Where(l => l.StartsWith("RPC to send", StringComparison.Ordinal)));
    }

    [Fact]
    public void RemoveBufferedRpc_AfterABufferedBroadcast_LaterJoinersNoLongerTakeIt()
    {
        var host = Room(["host"])[0];
        _ = new ViewRpcStatusProbe<NetViewRpcBroadcastFsmEvent>(host.World, new() { rpcTargets = new FsmEnum(RpcTarget.AllBuffered), remoteEvent = s_global, stringData = new("kept") });
        Frames.Until(() => Heard(host.Events).Count == 1, host);

        // This joiner proves that the call really was buffered. Without it, the empty list of the
        // later joiner could also mean that nothing had been stored.
        var early = Joiner("early", host);
        Frames.Until(() => Heard(early.Events).Count == 1, host, early);
        var remove = new ViewRpcStatusProbe<NetRemoveBufferedRpc>(host.World, Remover(PlayerReferences.localPlayer), "successEvent", "failureEvent");
        // The removal has to report its outcome before the next peer joins, or that peer could
        // still be sent the buffered call.
        Frames.Until(() => remove.Heard.Count == 1, host, early);
        var late = Joiner("late", host, early);
        // What the room replays to a joiner comes before what it relays later.
        Frames.ServerCaughtUp(late, host, early, late);

        Assert.Equal("kept", Heard(early.Events).Single().StringData);
        Assert.Equal("successEvent", remove.HeardNames.Single());
        Assert.Empty(Heard(late.Events));
        Assert.All(Peers, p => Assert.Empty(p.UnexpectedErrors()));
    }

    /// <summary>
    /// Ann is actor 2, so her own calls may go, while those of the master, actor 1, are refused
    /// although the player resolves. Actor 99 exists nowhere: inside the room that gives
    /// "playerNotFound", but outside it gives "failureEvent", which shows that the room check comes
    /// before the lookup.
    /// </summary>
    public static TheoryData<string, PlayerReferences, int, string, string?, int?> Removals => new()
    {
        // who runs it (outside: a client on the master), whose calls, the actor number looked up, the event, the report, the player resolved
        { "host", PlayerReferences.ByActorNumber, 2, "successEvent", null, 2 },
        { "ann", PlayerReferences.localPlayer, 0, "successEvent", null, 2 },
        { "ann", PlayerReferences.MasterClient, 0, "failureEvent", "Removing a player's Buffered RPC different then your LocalPlayer is not allowed, unless you are the current MasterClient", 1 },
        { "ann", PlayerReferences.ByActorNumber, 99, "playerNotFound", "Player reference is null", null },
        { "outside", PlayerReferences.ByActorNumber, 99, "failureEvent", "Operation only allowed when inside a room", null },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemoveBufferedRpc_ByWhomForWhom_SucceedsForSelfOrFromTheMasterAndFailsCleanlyOtherwise(string runner, PlayerReferences reference, int actorNumber, string outcome, string? report, int? resolved)
    {
        var room = Room(["host", "ann"]);
        // The "outside" runner is a third peer that never joins, while the room still holds host
        // and ann.
        var running = runner switch { "host" => room[0], "ann" => room[1], _ => Peer("outside") };
        var action = Remover(reference);
        action.player.actorNumber = new(actorNumber);
        action.player.playerNotFound = new("playerNotFound");

        // All three event names are handed to the probe, so the wait ends whichever one the action
        // raises, and a wrong outcome shows up as a wrong name.
        var probe = new ViewRpcStatusProbe<NetRemoveBufferedRpc>(running.World, action, "successEvent", "failureEvent", "playerNotFound");
        Frames.Until(() => probe.Heard.Count == 1, [.. Peers]);
        // A runner outside the room cannot be the one whose room traffic is awaited, so the host
        // takes that role.
        Frames.ServerCaughtUp(running.Client.InRoom ? running : room[0], [.. room]);

        Assert.Equal(outcome, probe.HeardNames.Single());
        Assert.Equal(report is null ? [] : [report], probe.Machine.Log.Errors.Select(e => e.Text));
        Assert.Equal(resolved, action._player?.ActorNumber);
        Assert.All(Peers, p => Assert.Empty(p.UnexpectedErrors()));
    }

    [Fact]
    public void ToPlayer_WhoOwnsThreeProxiedObjectsAndACrate_OneCallThroughEachProxiedObjectToThatPlayer()
    {
        var (host, ann, bob) = Room();
        var bobs = Enumerable.Range(0, 3).Select(_ => Settled(bob.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity)!)).ToList();
        // Bob owns the crate too, but it adds no call: the log is expected to hold exactly three
        // lines, one for each of his rafts.
        Settled(bob.Client.Instantiate(RaftTemplates.Crate, Vector3.Zero, Quaternion.Identity)!);
        var hosts = Settled(host.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity)!);
        var rafts = bobs.Append(hosts).ToList();
        // Logging is turned on for every proxy the host can see, its own raft's included, so a
        // call through a wrong object would be logged as well. OfType drops the nulls from views
        // without a proxy.
        host.Client.Views.Select(v => v.GetComponent<FsmNetGameObjectProxy>()).OfType<FsmNetGameObjectProxy>().ToList().ForEach(p => p.LogMessageInfo = true);
        var toBob = new NetViewRpcBroadcastFsmEventToPlayer { player = new() { reference = PlayerReferences.ByActorNumber, actorNumber = new(3) }, remoteEvent = new(BridgePeer.TestEvent), stringData = new("abc") };
        // Ann owns no object here, so this action finds nothing to send through and must add
        // neither a log line nor a heard event.
        var toAnn = new NetViewRpcBroadcastFsmEventToPlayer { player = new() { reference = PlayerReferences.ByActorNumber, actorNumber = new(2) }, remoteEvent = new(BridgePeer.TestEvent) };

        _ = new ViewRpcStatusProbe<NetViewRpcBroadcastFsmEventToPlayer>(host.World, toBob);
        _ = new ViewRpcStatusProbe<NetViewRpcBroadcastFsmEventToPlayer>(host.World, toAnn);
        Frames.Until(() => bobs.All(r => Heard(Deck(bob, r)).Count == 1), host, ann, bob);
        Frames.ServerCaughtUp(host, host, ann, bob);

        Assert.All(bobs, r => Assert.Equal("abc", Heard(Deck(bob, r)).Single().StringData));
        // Three peers with four rafts make twelve copies. Bob's copies of his own three hear the
        // event; the other nine, including the host raft's copy on bob, must stay silent.
        Assert.All(Peers, p => Assert.All(rafts.Where(r => p != bob || r == hosts), r => Assert.Empty(Heard(Deck(p, r)))));
        var bobOnHost = host.Client.CurrentRoom!.GetPlayer(3)!;
        Assert.Equal(Enumerable.Repeat("RPC to send string:abc with global Fsm Event:" + BridgePeer.TestEvent + " to player:" + bobOnHost, 3), host.Lines.Where(l => l.StartsWith("RPC to send", StringComparison.Ordinal)));
        Assert.Same(bobOnHost, toBob._player);
        Assert.All(Peers, p => Assert.Empty(p.UnexpectedErrors()));
    }

    /// <summary>
    /// "object kind" and "object without proxy" run the same action and differ only in the scene
    /// proxy, so its absence is reported even when the target is an object. The "not global" row
    /// has no scene proxy either but logs no error, so that refusal comes first.
    /// </summary>
    public static TheoryData<string, bool, string?> Refusals => new()
    {
        // the setting, whether the sender has a scene proxy, the engine error line
        { "not global", false, null },
        { "object kind", false, "FsmNetProxy is missing in the scene" },
        { "to player", false, "FsmNetProxy is missing in the scene" },
        { "object without proxy", true, null },
        { "self kind", true, null },
        { "no event", true, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Senders_NotGlobalNoSceneProxyOrNoObjectProxy_SendNothing(string setting, bool sceneProxy, string? error)
    {
        var host = Room(["host"])[0];
        var ann = Peer("ann", sceneProxy: sceneProxy);
        Frames.Join(ann, c => c.JoinRoom("pool"), host);
        var lone = FsmOwnerDefault.Specify(new FsmGameObject(ann.World.CreateGameObject("lone")));
        Splashmoor.Fsm.Actions.FsmStateAction action = setting switch
        {
            "not global" => new NetViewRpcBroadcastFsmEvent { rpcTargets = new FsmEnum(RpcTarget.All), remoteEvent = new(BridgePeer.TestEvent) },
            "object kind" => new NetViewRpcBroadcastFsmEvent { eventTarget = FsmEventTarget.ToGameObject(lone), remoteEvent = s_global },
            "to player" => new NetViewRpcBroadcastFsmEventToPlayer { player = new() { reference = PlayerReferences.MasterClient }, remoteEvent = new(BridgePeer.TestEvent) },
            "object without proxy" => new NetViewRpcBroadcastFsmEvent { eventTarget = FsmEventTarget.ToGameObject(lone), remoteEvent = s_global },
            "self kind" => new NetViewRpcBroadcastFsmEvent { eventTarget = FsmEventTarget.Self(), remoteEvent = s_global },
            _ => new NetViewRpcBroadcastFsmEvent(),
        };
        // Whatever ann logged while joining is skipped later, leaving only the errors the action
        // causes.
        var before = ann.Log.Errors.Count();

        var probe = new ViewRpcStatusProbe<Splashmoor.Fsm.Actions.FsmStateAction>(ann.World, action);
        // A refused action raises no event to wait for, so its finishing is the signal.
        Frames.Until(() => probe.Action.Finished, host, ann);
        Frames.ServerCaughtUp(ann, host, ann);

        Assert.All(Peers, p => Assert.Empty(Heard(p.Events)));
        Assert.Equal(error is null ? [] : [error], ann.Log.Errors.Skip(before).Select(e => e.Message));
        // The refusals stay out of the machine's own log; the missing proxy is reported only in
        // the engine log.
        Assert.Empty(probe.Machine.Log.Entries);
    }

    /// <summary>
    /// Registers the raft templates on the peers, which the tests that instantiate rafts or crates
    /// need.
    /// </summary>
    private (BridgePeer Host, BridgePeer Ann, BridgePeer Bob) Room()
    {
        var peers = Room(["host", "ann", "bob"], RaftTemplates.RegisterIn);
        return (peers[0], peers[1], peers[2]);
    }

    /// <summary>
    /// The room name has to match the one the inherited Room method creates, or the joiner would
    /// not meet the others.
    /// </summary>
    private BridgePeer Joiner(string nickName, params BridgePeer[] inRoom)
    {
        var peer = Peer(nickName);
        Frames.Join(peer, c => c.JoinRoom("pool"), inRoom);
        return peer;
    }

    /// <summary>
    /// Leaves playerNotFound unset; a test that needs that event fills it in itself.
    /// </summary>
    private static NetRemoveBufferedRpc Remover(PlayerReferences reference) =>
        new() { player = new() { reference = reference }, successEvent = new("successEvent"), failureEvent = new("failureEvent") };

    /// <summary>The object, once its copy's deck machine runs on every peer, so that a remote event finds it listening.</summary>
    private GameObject Settled(GameObject created)
    {
        // The view id identifies the object on all peers, and each copy may appear in a different
        // frame. An object without children, such as the crate, counts as settled once its view
        // exists. Every peer created so far must be in the room, or the wait cannot end.
        var id = created.GetComponent<NetworkView>()!.ViewId;
        Frames.Until(() => Peers.All(p => p.Client.GetView(id) is { } v && (v.GameObject.Transform.Children.Count == 0 || RaftTemplates.DeckOf(v.GameObject).Machine.IsRunning)), [.. Peers]);
        return created;
    }

    /// <summary>The deck listener of this peer's copy of a raft.</summary>
    private static EventListener Deck(BridgePeer peer, GameObject raft) =>
        RaftTemplates.DeckOf(peer.Client.GetView(raft.GetComponent<NetworkView>()!.ViewId)!.GameObject);

    /// <summary>
    /// Builds a new list on each call, so a wait condition that calls it sees events that arrived
    /// since the last frame.
    /// </summary>
    private static List<HeardEvent> Heard(EventListener listener) => [.. listener.Named(BridgePeer.TestEvent)];
}
