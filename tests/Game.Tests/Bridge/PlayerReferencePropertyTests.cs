/*
 * Checks how a player reference is resolved to a player of the current room, and that a failed
 * lookup sends the not-found event instead. Each case configures a fresh PlayerReferenceProperty
 * through Resolve, which calls GetPlayer on behalf of a probing machine in the asking peer's world
 * and reports both the player and whether the event was taken. Expected players are given as actor
 * numbers, with null for no player.
 */
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Machines;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Bridge.Support;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Tests.Bridge;

[Collection(LoopbackGroup.Name)]
public sealed class PlayerReferencePropertyTests : LoopbackTest
{
    private const string NotFound = "PLAYER NOT FOUND";

    [Fact]
    public void GetPlayer_InARoomOfActors1And2And5_ResolvesEachReference()
    {
        // Actors 1 and 5 share the nickname "ann" on purpose, and user ids are published so that a
        // peer can look another one up by its id.
        var peers = Room(["ann", "bob", "cat", "dan", "ann"], options: new RoomOptions { PublishUserId = true }, relay: false, sceneProxy: false);
        // Takes cat and dan, actors 3 and 4, out of the room, which leaves a gap in the numbering.
        foreach (var leaving in peers.GetRange(2, 2))
            Assert.True(leaving.Client.LeaveRoom());
        var (second, fifth) = (peers[1], peers[4]);
        // Both asking peers must have seen the departures, or 'next' after actor 2 could still
        // give 3.
        Frames.Until(() => fifth.Client.CurrentRoom!.Players.Count == 3 && second.Client.CurrentRoom!.Players.Count == 3, [.. peers]);
        Assert.Equal([1, 2, 5], fifth.Client.CurrentRoom!.Players.Keys);

        var bobUserId = second.Client.UserId;
        // 'Next' goes to the following number present and wraps round: after 5 comes 1, after 2
        // comes 5. The nickname shared by 1 and 5 gives 1, and "Ann" finds nobody because case
        // counts. Actor 3 has left, so its number gives null.
        var cases = new (BridgePeer Asking, Action<PlayerReferenceProperty> Set, int? Expected)[]
        {
            (fifth, r => r.reference = PlayerReferences.next, 1),
            (second, r => r.reference = PlayerReferences.next, 5),
            (fifth, r => r.reference = PlayerReferences.localPlayer, 5),
            (fifth, r => r.reference = PlayerReferences.MasterClient, 1),
            (fifth, r => { r.reference = PlayerReferences.ByNickName; r.nickname.Value = "ann"; r.nickname.IsNone = false; }, 1),
            (fifth, r => { r.reference = PlayerReferences.ByNickName; r.nickname.Value = "Ann"; r.nickname.IsNone = false; }, null),
            (fifth, r => { r.reference = PlayerReferences.ByActorNumber; r.actorNumber.Value = 2; r.actorNumber.IsNone = false; }, 2),
            (fifth, r => { r.reference = PlayerReferences.ByActorNumber; r.actorNumber.Value = 3; r.actorNumber.IsNone = false; }, null),
            (fifth, r => { r.reference = PlayerReferences.ByUserId; r.userId.Value = bobUserId!; r.userId.IsNone = false; }, 2),
            (fifth, r => { r.reference = PlayerReferences.ByRoomNumber; r.roomNumber.Value = second.Client.LocalPlayer.PlayerNumber; r.roomNumber.IsNone = false; }, 2),
            (fifth, r => r.reference = PlayerReferences.ByOwnedObject, null),
        };

        foreach (var (asking, set, expected) in cases)
        {
            var (found, notFoundSent) = Resolve(asking, set);
            Assert.Equal(expected, found?.ActorNumber);
            // The event and the player exclude each other: it is sent exactly when no player was
            // found.
            Assert.Equal(expected is null, notFoundSent);
        }
    }

    [Fact]
    public void GetPlayer_NextAloneOrNickNameOutsideARoom_NoPlayerAndNotFoundSent()
    {
        var ann = Peer("ann", relay: false, sceneProxy: false);
        Assert.Equal((null, true), Resolve(ann, r => { r.reference = PlayerReferences.ByNickName; r.nickname.Value = "ann"; r.nickname.IsNone = false; }));

        Frames.Join(ann, c => c.CreateRoom("pool"));

        // The sole player in a room has no next one; the search does not wrap back to the asker.
        Assert.Equal((null, true), Resolve(ann, r => r.reference = PlayerReferences.next));
    }

    /// <summary>Resolves a reference for an action of a probing machine of the peer; whether that machine took the not-found event.</summary>
    private static (Player? Found, bool NotFoundSent) Resolve(BridgePeer peer, Action<PlayerReferenceProperty> set)
    {
        // The probe is made once per world and reused by later cases, so its record of events
        // keeps growing.
        var probe = peer.World.Find("probe")?.GetComponent<StateMachine>();
        if (probe is null)
        {
            probe = EventListener.On(peer.World.CreateGameObject("probe"), [NotFound]).Machine;
            // GetPlayer needs an action to act for; this extra state supplies one that belongs to
            // the probing machine.
            probe.AddState("holder").AddAction<RecordEvent>();
            // Gives the new machine a frame to start before its record is read.
            Frames.Step(peer);
        }
        var reference = new PlayerReferenceProperty { playerNotFound = new FsmEvent(NotFound) };
        set(reference);
        var heard = ((RecordEvent)probe.FindState(NotFound)!.Actions[0]).Heard!;
        // Counted first because the record may hold events from earlier cases; only growth beyond
        // this number belongs to the present lookup.
        var before = heard.Count;

        // The lookup runs with the asking peer's world entered, since several worlds exist side by
        // side here; it is left again on return.
        using var inPeer = peer.World.Enter();
        var found = reference.GetPlayer(probe.FindState("holder")!.Actions[0]);
        // No frame is stepped after GetPlayer, so the event has to be taken within the call itself
        // to be counted.
        return (found, heard.Count > before);
    }
}
