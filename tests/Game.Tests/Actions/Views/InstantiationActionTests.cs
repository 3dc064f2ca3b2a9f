/*
 * Runs the instantiate actions against rooms of real loopback peers and looks at the copies every
 * client ends up with: their place, rotation, group, owner and replay to later joiners. Room joins
 * the host and ann with the raft templates registered, Instantiate builds an action with an empty
 * output, and Run starts it and returns the new view id once all peers have a copy. That id is the
 * link between worlds, since each client looks up its own object by it. The refusal and replay
 * tests drive the probe themselves, because they need a peer set up differently or a second action
 * on the same object.
 */
using System.Numerics;
using Splashmoor.Engine.Core;
using Splashmoor.Engine.Mathematics;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.Views;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Tests.Actions.Views;

[Collection(LoopbackGroup.Name)]
public sealed class InstantiationActionTests : LoopbackTest
{
    private const string NoObjectProxy = "Instanciating a GameObject with net network require that you add a 'FsmNetGameObjectProxy' component to the gameObject";
    private const string Instantiated = "NET / ON NET INSTANTIATE";

    /// <summary>
    /// Position is added to the spawn point in world axes: (5, 0, 5) plus (1, 0, 0) gives (6, 0,
    /// 5), whereas an offset turned by the 90 degrees would have left x at 5. Rotation replaces the
    /// spawn point's turn instead of adding to it, as (0, 0, 45) in the last row shows. With
    /// neither a spawn point nor a rotation, the copies stand at Euler angles (0, 1, 0), not at
    /// identity.
    /// </summary>
    [Theory]
    // spawn point at (5, 0, 5) turned 90 degrees about Y, position, rotation -> where every copy stands and how it is turned
    [InlineData(false, null, null, new[] { 0f, 0, 0 }, new[] { 0f, 1, 0 })]
    [InlineData(false, new[] { 1f, 2, 3 }, null, new[] { 1f, 2, 3 }, new[] { 0f, 1, 0 })]
    [InlineData(false, null, new[] { 10f, 20, 30 }, new[] { 0f, 0, 0 }, new[] { 10f, 20, 30 })]
    [InlineData(true, null, null, new[] { 5f, 0, 5 }, new[] { 0f, 90, 0 })]
    [InlineData(true, new[] { 1f, 0, 0 }, null, new[] { 6f, 0, 5 }, new[] { 0f, 90, 0 })]
    [InlineData(true, new[] { 1f, 0, 0 }, new[] { 0f, 0, 45 }, new[] { 6f, 0, 5 }, new[] { 0f, 0, 45 })]
    public void Instantiate_SpawnPointPositionRotation_PlacesEveryCopyAsTheTableSays(bool spawn, float[]? position, float[]? rotation, float[] at, float[] euler)
    {
        var (host, ann) = Room();
        var spawnPoint = ann.World.CreateGameObject("spawn");
        spawnPoint.Transform.SetPositionAndRotation(new Vector3(5, 0, 5), EulerAngles.ToQuaternion(new Vector3(0, 90, 0)));
        var action = Instantiate(ann, RaftTemplates.Raft);
        action.spawnPoint = spawn ? new(spawnPoint) : FsmVariable.None<FsmGameObject>();
        action.position = position is null ? FsmVariable.None<FsmVector3>() : new(new Vector3(position[0], position[1], position[2]));
        action.rotation = rotation is null ? FsmVariable.None<FsmVector3>() : new(new Vector3(rotation[0], rotation[1], rotation[2]));

        var id = Run(ann, action);

        var expected = EulerAngles.ToQuaternion(new Vector3(euler[0], euler[1], euler[2]));
        foreach (var peer in Peers)
        {
            var copy = peer.Client.GetView(id)!.Transform;
            Assert.True(Vector3.Distance(new Vector3(at[0], at[1], at[2]), copy.Position) < 1e-4f, $"{peer.Client.NickName}: {copy.Position}");
            // A quaternion and its negative describe the same turn, so the sign of the dot product
            // is dropped before it is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, copy.Rotation)) > 0.99999f, $"{peer.Client.NickName}: {copy.EulerAngles}");
            Assert.Empty(peer.UnexpectedErrors());
        }
    }

    /// <summary>
    /// 256 has its low eight bits clear and gives 0, 300 is 256 + 44 and gives 44, and -1 has all
    /// bits set and gives 255. Out of range values wrap, then, instead of being clamped or refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(256, 0)]
    [InlineData(300, 44)]
    [InlineData(-1, 255)]
    public void Instantiate_NetworkGroup_IsNarrowedToItsLow8Bits(int group, int expected)
    {
        var (_, ann) = Room();
        var action = Instantiate(ann, RaftTemplates.Raft);
        action.networkGroup = new(group);

        var id = Run(ann, action);

        Assert.All(Peers, p => Assert.Equal(expected, p.Client.GetView(id)!.Group));
    }

    [Fact]
    public void Instantiate_TemplateWithoutObjectProxy_LogsTheErrorOnceAndCreatesItEverywhere()
    {
        var (_, ann) = Room();

        var id = Run(ann, Instantiate(ann, RaftTemplates.Crate));

        Assert.All(Peers, p => Assert.Equal(RaftTemplates.Crate, p.Client.GetView(id)!.GameObject.Name));
        // The list has one element, so a second error on ann's log would fail, while the crate
        // must still have been created.
        Assert.Equal([NoObjectProxy], ann.Log.Errors.Select(e => e.Message));
    }

    public static TheoryData<string> Refusals => ["no template", "no scene proxy", "room object off the master"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Instantiate_WithoutTemplateSceneProxyOrMastery_CreatesNothingAndLogsNothing(string refusal)
    {
        // The host joins first and is the master, which makes ann the client without mastery. She
        // is built by hand because one case needs her without a scene proxy.
        var host = Room(["host"], RaftTemplates.RegisterIn)[0];
        var ann = Peer("ann", sceneProxy: refusal != "no scene proxy");
        RaftTemplates.RegisterIn(ann);
        Frames.Join(ann, c => c.JoinRoom("pool"), host);
        // Starting the output with an object tells an untouched field from one that was cleared: a
        // refusal must leave this reference in place.
        var stale = ann.World.CreateGameObject("stale");
        var fields = (gameObject: refusal == "no template" ? FsmVariable.None<FsmGameObject>() : new FsmGameObject(RaftTemplates.Reference(ann, RaftTemplates.Raft)), storeObject: new FsmGameObject(stale));
        FsmStateAction action = refusal == "room object off the master"
            ? new NetInstantiateSceneObject { gameObject = fields.gameObject, storeObject = fields.storeObject }
            : new NetInstantiate { gameObject = fields.gameObject, storeObject = fields.storeObject };
        // The count is taken before the action runs, so errors from setting up or joining are not
        // blamed on the refusal.
        var errorsBefore = ann.Log.Errors.Count();

        var probe = new ViewRpcStatusProbe<FsmStateAction>(ann.World, action);
        Frames.Until(() => probe.Action.Finished, host, ann);
        // An absent object gives no signal to wait for. Running on until the server has caught up
        // with ann gives a wrongly sent creation the chance to show before the views are searched.
        Frames.ServerCaughtUp(ann, host, ann);

        Assert.Same(stale, fields.storeObject.Value);
        // Inactive objects with the raft's name are left out of the search, so just a live copy
        // counts as a creation.
        Assert.All(Peers, p => Assert.DoesNotContain(p.Client.Views, v => v.GameObject.Name == RaftTemplates.Raft && v.GameObject.ActiveSelf));
        Assert.Equal(errorsBefore, ann.Log.Errors.Count());
        Assert.Empty(probe.Machine.Log.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instantiate_PlayerOrRoomObject_ReplayedToALaterJoinerAndDestroyedEverywhere(bool roomObject)
    {
        var (host, ann) = Room();
        // A room object needs the master, so the host runs that case; ann runs the other, which
        // makes her the owner.
        var runner = roomObject ? host : ann;
        var template = new FsmGameObject(RaftTemplates.Reference(runner, RaftTemplates.Raft));
        var store = new FsmGameObject();
        FsmStateAction action = roomObject
            ? new NetInstantiateSceneObject { gameObject = template, storeObject = store }
            : new NetInstantiate { gameObject = template, storeObject = store };
        var probe = new ViewRpcStatusProbe<FsmStateAction>(runner.World, action);
        Frames.Until(() => store.Value is not null, host, ann);
        var id = store.Value!.GetComponent<NetworkView>()!.ViewId;

        // This peer joins after the object was made, so its copy can come from nothing but the
        // replay on joining.
        var late = Peer("late");
        RaftTemplates.RegisterIn(late);
        Frames.Join(late, c => c.JoinRoom("pool"), host, ann);
        // The view may be found before its instantiate event has been heard, so the wait covers
        // both.
        Frames.Until(() => late.Client.GetView(id) is { } copy && RaftTemplates.DeckOf(copy.GameObject).Named(Instantiated).Any(), host, ann, late);

        var view = late.Client.GetView(id)!;
        // A room object counts as a scene view with owner 0, while ann's raft belongs to actor 2.
        // The event's number is the creating actor instead, so it is 1 for the room object
        // although its owner is 0.
        Assert.Equal((roomObject, roomObject ? 0 : 2), (view.IsSceneView, view.OwnerActorNumber));
        Assert.Equal(roomObject ? 1 : 2, RaftTemplates.DeckOf(view.GameObject).Named(Instantiated).Single().IntData);

        _ = new ViewRpcStatusProbe<NetDestroy>(runner.World, new NetDestroy { gameObject = store });
        Frames.Until(() => Peers.All(p => p.Client.GetView(id) is null), host, ann, late);
        Assert.True(probe.Action.Finished);
        Assert.All(Peers, p => Assert.Empty(p.UnexpectedErrors()));
    }

    /// <summary>
    /// The joining order fixes the actor numbers that the tests rely on: the host is 1 and master,
    /// ann is 2.
    /// </summary>
    private (BridgePeer Host, BridgePeer Ann) Room()
    {
        var peers = Room(["host", "ann"], RaftTemplates.RegisterIn);
        return (peers[0], peers[1]);
    }

    private static NetInstantiate Instantiate(BridgePeer peer, string template) =>
        new() { gameObject = new(RaftTemplates.Reference(peer, template)), storeObject = new() };

    /// <summary>The id of the object the action created, once every peer has its copy.</summary>
    private int Run(BridgePeer peer, NetInstantiate action)
    {
        _ = new ViewRpcStatusProbe<NetInstantiate>(peer.World, action);
        // The output starts empty, so a non-null value marks the moment the action has created its
        // object.
        Frames.Until(() => action.storeObject.Value is not null, [.. Peers]);
        var id = action.storeObject.Value!.GetComponent<NetworkView>()!.ViewId;
        Frames.Until(() => Peers.All(p => p.Client.GetView(id) is not null), [.. Peers]);
        return id;
    }
}
