/*
 * Tests the actions that read, find, take over or destroy network views, using rafts made in a
 * room shared by the host and ann. A typical test creates a raft with Created, which waits until
 * all peers have a copy, then points an action at one peer's copy and starts it through Run. The
 * probe records which of the named outcome events the machine heard, while values are read from
 * the action's own fields. Actor numbers follow the joining order, host 1 and ann 2, and many
 * expected values depend on that. Make builds actions by name, so one table can compare how they
 * behave on objects without a view.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.Views;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Tests.Actions.Views;

[Collection(LoopbackGroup.Name)]
public sealed class ViewActionTests : LoopbackTest
{
    private const string MissingView = "missing NetView on target";

    [Theory]
    [InlineData(false, "host")]
    [InlineData(false, "ann")]
    [InlineData(true, "host")]
    [InlineData(true, "ann")]
    public void ViewGetters_OnACopy_ReadItsActorsIdOwnershipAndKind(bool roomObject, string reader)
    {
        var (host, ann) = Room();
        // The host creates the room object because it is the master, and ann creates the player's
        // raft, so the two cases differ in owner as well as in kind.
        var id = Created(roomObject ? host.Client.InstantiateRoomObject(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity) : ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));
        var peer = reader == "host" ? host : ann;
        // The target is the reader's own copy, since a GameObject of the other peer belongs to
        // another world.
        var target = Target(peer.Client.GetView(id)!.GameObject);

        // Outputs start at -7, which is neither an actor number expected here nor a view id, so a
        // getter that writes nothing is noticed.
        var controller = Run(peer, new NetViewGetcontrollerActorNumbers { gameObject = target, controllerActorNumber = new(-7) });
        var creator = Run(peer, new NetViewGetCreatorActorNumber { gameObject = target, creatorActorNumber = new(-7) });
        var owner = Run(peer, new NetViewGetOwnerActorNumber { gameObject = target, ownerActorNumber = new(-7) });
        var viewId = Run(peer, new NetViewGetViewID { gameObject = target, viewID = new(-7) });
        var mine = Run(peer, new NetViewGetIsMine { gameObject = target, isMine = new(false), isNotMine = new(false), isMineEvent = new("isMineEvent"), isNotMineEvent = new("isNotMineEvent") }, "isMineEvent", "isNotMineEvent");
        var scene = Run(peer, new NetViewGetIsSceneView { gameObject = target, isSceneView = new(false), isSceneViewEvent = new("isSceneViewEvent"), isNotSceneViewEvent = new("isNotSceneViewEvent") }, "isSceneViewEvent", "isNotSceneViewEvent");
        var inParent = Run(peer, new NetGetNetViewInParent { gameObject = target, success = new(false), found = new("found"), notFound = new("notFound") }, "found", "notFound");
        // The getters without outcome events have nothing to be heard, so the wait covers just the
        // three probes that listen for one.
        Frames.Until(() => inParent.Heard.Count == 1 && scene.Heard.Count == 1 && mine.Heard.Count == 1, host, ann);

        // A room object has owner and creator 0, but the master, actor 1, controls it. For ann's
        // raft all three numbers are 2.
        var (expectedOwner, expectedController) = roomObject ? (0, 1) : (2, 2);
        // Both sides are true for the host reading the room object and both false for ann reading
        // her raft; these are the cases where the view is the reader's. In the two mixed cases
        // they differ and the view is not.
        var expectMine = roomObject == (reader == "host");
        Assert.Equal((expectedController, expectedOwner, expectedOwner, id),
            (controller.Action.controllerActorNumber.Value, creator.Action.creatorActorNumber.Value, owner.Action.ownerActorNumber.Value, viewId.Action.viewID.Value));
        Assert.Equal((expectMine, !expectMine), (mine.Action.isMine.Value, mine.Action.isNotMine.Value));
        Assert.Equal([expectMine ? "isMineEvent" : "isNotMineEvent"], mine.HeardNames);
        Assert.Equal((roomObject, roomObject ? "isSceneViewEvent" : "isNotSceneViewEvent"), (scene.Action.isSceneView.Value, scene.HeardNames.Single()));
        Assert.Equal((true, "found"), (inParent.Action.success.Value, inParent.HeardNames.Single()));
        Assert.All(Peers, p => Assert.Empty(p.UnexpectedErrors()));
    }

    /// <summary>
    /// The " alone" suffix is no action name: Make reads it as an order to switch off the parent
    /// search of NetViewGetIsMine. That gives this action a row that stops at the child and one
    /// that goes on to the raft above it.
    /// </summary>
    public static TheoryData<string, bool, string, bool> Lookups => new()
    {
        // action, on the raft's child (else on an object with no view above it), the event sent, whether the parents were searched
        { nameof(NetViewGetcontrollerActorNumbers), true, "failure", false },
        { nameof(NetViewGetCreatorActorNumber), true, "failure", false },
        { nameof(NetViewGetOwnerActorNumber), true, "failure", false },
        { nameof(NetViewGetViewID), true, "failureEvent", false },
        { nameof(NetViewGetIsSceneView), true, "failure", false },
        { nameof(NetViewRequestOwnerShip), true, "failureEvent", false },
        { nameof(NetViewGetIsMine) + " alone", true, "failure", false },
        { nameof(NetViewGetIsMine), true, "isNotMineEvent", true },
        { nameof(NetViewGetIsMine), false, "failure", true },
        { nameof(NetGetNetViewInParent), true, "found", true },
        { nameof(NetGetNetViewInParent), false, "notFound", true },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void ViewActions_OnAnObjectWithoutAView_FindTheParentsViewOnlyWhereTheySearchIt(string action, bool onChild, string outcome, bool searched)
    {
        var (host, ann) = Room();
        var id = Created(ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));
        // The host looks at ann's raft, which is why a successful NetViewGetIsMine reports
        // isNotMineEvent. The lone object has no parent, so even a search upwards finds nothing.
        var on = onChild ? host.Client.GetView(id)!.GameObject.Transform.Children[0].GameObject : host.World.CreateGameObject("lone");
        var (made, outputs) = Make(action, Target(on));

        // Every event name used by any row is listened for, so an action that sends the wrong one
        // is heard and fails the comparison instead of timing out.
        var probe = new ViewRpcStatusProbe<FsmStateAction>(host.World, made, "failure", "failureEvent", "isMineEvent", "isNotMineEvent", "found", "notFound");
        Frames.Until(() => probe.Heard.Count == 1, host, ann);

        Assert.Equal(outcome, probe.HeardNames.Single());
        var found = outcome is "found" or "isNotMineEvent";
        // Make's reader returns an empty text for a found view and "-7 False" when the numeric and
        // boolean outputs show a miss.
        Assert.Equal(found ? "" : "-7 False", outputs());
        var log = probe.Machine.Log;
        // A miss leaves a warning on the machine's log whichever event it sends, and the text
        // tells whether parents were searched. Just the actions with a failureEvent log the
        // missing view as an error too.
        Assert.Equal(found ? [] : ["Missing component: Splashmoor.Net.Views.NetworkView on: " + on.Name + " (searched Parents: " + (searched ? "True" : "False") + ")"], log.Warnings.Select(w => w.Text));
        Assert.Equal(outcome == "failureEvent" ? [MissingView] : [], log.Errors.Select(e => e.Text));
    }

    [Fact]
    public void RequestOwnerShip_OfAnotherPlayersRaft_MovesItToThisClientEverywhere()
    {
        var (host, ann) = Room();
        var id = Created(ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));

        var probe = Run(host, new NetViewRequestOwnerShip { gameObject = Target(host.Client.GetView(id)!.GameObject), failureEvent = new("failureEvent") }, "failureEvent");
        // The new owner must be seen on both clients, including ann, who loses the raft. The host
        // is actor 1.
        Frames.Until(() => Peers.All(p => p.Client.GetView(id)!.OwnerActorNumber == 1), host, ann);

        // failureEvent was among the events listened for, so silence here means that it was not
        // sent.
        Assert.Empty(probe.Heard);
        Assert.True(host.Client.GetView(id)!.IsMine);
        Assert.All(Peers, p => Assert.Empty(p.UnexpectedErrors()));
    }

    [Fact]
    public void ViewGetter_SecondRun_ReadsTheViewItCachedOnTheFirst()
    {
        var (host, ann) = Room();
        var first = Created(ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));
        // The variable is kept in a local so its value can be changed between runs while the
        // action keeps the same reference.
        var target = new FsmGameObject(host.Client.GetView(first)!.GameObject);
        var probe = Run(host, new NetViewGetViewID { gameObject = FsmOwnerDefault.Specify(target), viewID = new(-7) });
        Frames.Until(() => probe.Action.viewID.Value == first, host, ann);

        // A view added beside the cached one is not looked at while the object stays the same.
        var sideView = host.World.CreateGameObject("side").AddComponent<NetworkView>();
        // The event reruns the action within the call, so the output can be read at once without
        // stepping a frame.
        probe.Machine.SendEvent(ViewRpcStatusProbe<NetViewGetViewID>.Rerun);
        Assert.Equal(first, probe.Action.viewID.Value);

        // Another object in the same variable must make the action drop its cached view and look
        // again.
        target.Value = sideView.GameObject;
        probe.Machine.SendEvent(ViewRpcStatusProbe<NetViewGetViewID>.Rerun);
        Assert.Equal(sideView.ViewId, probe.Action.viewID.Value);
    }

    /// <summary>
    /// Text that parses as a number takes precedence over the ID field; surrounding spaces and a
    /// leading plus are accepted. "10x" does not parse and null gives no text, so both fall back to
    /// the field, which holds the raft's id in those rows. Where the field holds 4242 and the text
    /// gives no number, nothing is found.
    /// </summary>
    public static TheoryData<string?, bool, bool> Ids => new()
    {
        // the text id ("id" stands for the raft's view id), whether ID holds the raft's id (else one no view has), found
        { "  {id} ", false, true },
        { "+{id}", false, true },
        { "10x", true, true },
        { null, true, true },
        { "{id}", false, true },
        { null, false, false },
        { "", false, false },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void FindByViewID_TextOrNumberId_FindsTheObjectOrClearsTheOutputs(string? text, bool idField, bool found)
    {
        var (host, ann) = Room();
        var id = Created(ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));
        // The outputs start opposite to the expected result: a stale object, and a flag set to
        // !found. A run that leaves either one alone therefore fails in each row where it should
        // have changed, including a miss that keeps the old object.
        var action = new NetViewFindByViewID
        {
            ID = new(idField ? id : 4242),
            IdAsString = text is null ? FsmVariable.None<FsmString>() : new(text.Replace("{id}", id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)),
            gameObject = new(host.World.CreateGameObject("stale")),
            GameObjectFound = new(!found),
            GameObjectFoundEvent = new("found"),
            GameObjectNotFoundEvent = new("notFound"),
        };

        var probe = Run(host, action, "found", "notFound");
        Frames.Until(() => probe.Heard.Count == 1, host, ann);

        Assert.Equal(found ? "found" : "notFound", probe.HeardNames.Single());
        Assert.Equal(found, action.GameObjectFound.Value);
        // For a miss the expected object is null, so the stale one must have been cleared.
        Assert.Same(found ? host.Client.GetView(id)!.GameObject : null, action.gameObject.Value);
    }

    [Fact]
    public void Destroy_AnOwnRaftOrNothing_RemovesItEverywhereOrDoesNothing()
    {
        var (host, ann) = Room();
        // The second raft of the same owner shows that destroying one object leaves the owner's
        // others alone.
        var kept = Created(ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));
        var gone = Created(ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));

        // With no object given the action must still finish, or a machine waiting for it would
        // stay in its state.
        var empty = Run(ann, new NetDestroy());
        var destroy = Run(ann, new NetDestroy { gameObject = new(ann.Client.GetView(gone)!.GameObject) });
        Frames.Until(() => Peers.All(p => p.Client.GetView(gone) is null), host, ann);

        Assert.True(empty.Action.Finished && destroy.Action.Finished);
        Assert.All(Peers, p => Assert.NotNull(p.Client.GetView(kept)));
        Assert.All(Peers, p => Assert.Empty(p.UnexpectedErrors()));
    }

    /// <summary>
    /// The master may destroy any player's objects and a player may destroy their own. Ann acting
    /// on the host is neither, so that row is refused.
    /// </summary>
    public static TheoryData<string, string, bool> Destroyers => new()
    {
        // who runs it, whose objects, whether it is allowed
        { "host", "ann", true },
        { "ann", "ann", true },
        { "ann", "host", false },
    };

    [Theory]
    [MemberData(nameof(Destroyers))]
    public void DestroyPlayer_MasterOrSelfOrAnother_DestroysThatPlayersObjectsEverywhereOrRefuses(string runner, string owner, bool allowed)
    {
        var (host, ann) = Room();
        var ofHost = Created(host.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));
        var ofAnn = Created(ann.Client.Instantiate(RaftTemplates.Raft, Vector3.Zero, Quaternion.Identity));
        // The target is the raft expected to go and the other is the one that must stay. For ann
        // acting on the host the last branch is taken: her machine runs, the host's raft is the
        // target and her own is the other.
        var (running, target, other) = runner == "host" ? (host, ofAnn, ofHost) : owner == "ann" ? (ann, ofAnn, ofHost) : (ann, ofHost, ofAnn);
        var action = new NetDestroyPlayer { successEvent = new("successEvent"), failureEvent = new("failureEvent") };
        action.player.reference = Splashmoor.Game.Bridge.PlayerReferences.ByActorNumber;
        action.player.actorNumber = new(owner == "host" ? 1 : 2);

        var probe = Run(running, action, "successEvent", "failureEvent");
        Frames.Until(() => probe.Heard.Count == 1, host, ann);
        // A refusal changes nothing that could be waited for, so the removal is awaited in the
        // allowed rows alone. The step after it gives a destroy sent in spite of a refusal time to
        // take effect.
        if (allowed)
            Frames.Until(() => Peers.All(p => p.Client.GetView(target) is null), host, ann);
        Frames.ServerCaughtUp(running, host, ann);

        Assert.Equal(allowed ? "successEvent" : "failureEvent", probe.HeardNames.Single());
        // The player is resolved before the permission is decided, so the field is filled in the
        // refused row as well.
        Assert.Equal(owner == "host" ? 1 : 2, action._player!.ActorNumber);
        Assert.All(Peers, p => Assert.Equal(allowed, p.Client.GetView(target) is null));
        Assert.All(Peers, p => Assert.NotNull(p.Client.GetView(other)));
        Assert.Equal(allowed ? [] : ["Destroying a player different from your LocalPlayer is not allowed, unless you are the current MasterClient"], probe.Machine.Log.Errors.Select(e => e.Text));
    }

    [Fact]
    public void DestroyPlayer_NoSuchPlayer_SendsPlayerNotFoundThenFailure()
    {
        var (host, ann) = Room();
        var action = new NetDestroyPlayer { successEvent = new("successEvent"), failureEvent = new("failureEvent") };
        action.player.reference = Splashmoor.Game.Bridge.PlayerReferences.ByActorNumber;
        // The room holds actors 1 and 2, so no player answers to 99.
        action.player.actorNumber = new(99);
        action.player.playerNotFound = new("playerNotFound");

        var probe = Run(host, action, "playerNotFound", "failureEvent");
        Frames.Until(() => probe.Heard.Count == 1, host, ann);

        // The first event sent takes the machine; the failure that follows it in the same run finds it moving.
        Assert.Equal("playerNotFound", probe.HeardNames.Single());
        Assert.Equal(["Player reference is null"], probe.Machine.Log.Errors.Select(e => e.Text));
    }

    /// <summary>
    /// Pairs an action with a function that reads its outputs after the run. Each reader gives "-7
    /// False" for untouched numbers and a false flag; an action that lacks one of the two outputs
    /// has that half written in as a constant, so the caller can compare all rows with one text.
    /// </summary>
    private static (FsmStateAction Action, Func<string> Outputs) Make(string action, FsmOwnerDefault target)
    {
        switch (action)
        {
            case nameof(NetViewGetcontrollerActorNumbers):
                var controller = new NetViewGetcontrollerActorNumbers { gameObject = target, controllerActorNumber = new(-7), failure = new("failure") };
                return (controller, () => controller.controllerActorNumber.Value + " False");
            case nameof(NetViewGetCreatorActorNumber):
                var creator = new NetViewGetCreatorActorNumber { gameObject = target, creatorActorNumber = new(-7), failure = new("failure") };
                return (creator, () => creator.creatorActorNumber.Value + " False");
            case nameof(NetViewGetOwnerActorNumber):
                var owner = new NetViewGetOwnerActorNumber { gameObject = target, ownerActorNumber = new(-7), failure = new("failure") };
                return (owner, () => owner.ownerActorNumber.Value + " False");
            case nameof(NetViewGetViewID):
                var id = new NetViewGetViewID { gameObject = target, viewID = new(-7), failureEvent = new("failureEvent") };
                return (id, () => id.viewID.Value + " False");
            case nameof(NetViewGetIsSceneView):
                // Both success events carry the name "found", so any success would be heard and
                // would clash with the failure the table expects.
                var scene = new NetViewGetIsSceneView { gameObject = target, isSceneView = new(false), isSceneViewEvent = new("found"), isNotSceneViewEvent = new("found"), failure = new("failure") };
                return (scene, () => "-7 " + scene.isSceneView.Value);
            case nameof(NetViewRequestOwnerShip):
                // This action has no outputs to read, so its text is constant and the row rests on
                // the event and the logs.
                return (new NetViewRequestOwnerShip { gameObject = target, failureEvent = new("failureEvent") }, () => "-7 False");
            case nameof(NetGetNetViewInParent):
                // The flag starts true, so a miss must write false to produce "-7 False"; leaving
                // it alone would read as found.
                var inParent = new NetGetNetViewInParent { gameObject = target, success = new(true), found = new("found"), notFound = new("notFound") };
                return (inParent, () => inParent.success.Value ? "" : "-7 False");
            // Takes both spellings of NetViewGetIsMine, with and without the suffix. Any unknown
            // name would land here too, so a new action in the table needs its own case.
            default:
                var mine = new NetViewGetIsMine
                {
                    gameObject = target,
                    searchInParent = new(!action.EndsWith(" alone", StringComparison.Ordinal)),
                    isMine = new(false),
                    isNotMine = new(false),
                    isMineEvent = new("isMineEvent"),
                    isNotMineEvent = new("isNotMineEvent"),
                    failure = new("failure"),
                };
                // The empty text depends on isNotMine, which suits a raft owned by another player;
                // a view of the reader's own would not count as found here.
                return (mine, () => mine.isNotMine.Value ? "" : "-7 " + mine.isMine.Value);
        }
    }

    private (BridgePeer Host, BridgePeer Ann) Room()
    {
        var peers = Room(["host", "ann"], RaftTemplates.RegisterIn);
        return (peers[0], peers[1]);
    }

    /// <summary>The id of an instantiated object's view, once every peer has its copy.</summary>
    private int Created(GameObject? created)
    {
        // An instantiation that was refused returns null, and failing here names the cause before
        // the id is read.
        Assert.NotNull(created);
        var id = created.GetComponent<NetworkView>()!.ViewId;
        Frames.Until(() => Peers.All(p => p.Client.GetView(id) is not null), [.. Peers]);
        return id;
    }

    private static FsmOwnerDefault Target(GameObject go) => FsmOwnerDefault.Specify(new FsmGameObject(go));

    /// <summary>
    /// Starts the action on a machine in the peer's world and steps that peer once. The names in
    /// outcomes are the events the probe listens for; with none given, Heard is of no use and the
    /// caller reads the action's fields. Results that need the network take more frames, which
    /// callers add with Frames.Until.
    /// </summary>
    private static ViewRpcStatusProbe<T> Run<T>(BridgePeer peer, T action, params string[] outcomes) where T : FsmStateAction
    {
        var probe = new ViewRpcStatusProbe<T>(peer.World, action, outcomes);
        Frames.Step(peer);
        return probe;
    }
}
