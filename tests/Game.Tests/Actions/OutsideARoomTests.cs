/*
 * Runs a table of room-dependent actions, one per theory case, and checks which event each sends
 * when the client has no room. A row holds the action's name, a delegate that runs it on a given
 * peer, and the expected event. The test creates the peer, calls the delegate and compares the
 * event and the reports, which Of has reduced to one shape for every action type.
 */
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Actions.Connection;
using Splashmoor.Game.Actions.Properties;
using Splashmoor.Game.Actions.Rooms;
using Splashmoor.Game.Bridge;
using Splashmoor.Game.Tests.Actions.Support;
using Splashmoor.Game.Tests.Bridge.Support;

namespace Splashmoor.Game.Tests.Actions;

/// <summary>Each action that needs a room, run by a client that is on the master server but in none.</summary>
[Collection(LoopbackGroup.Name)]
public sealed class OutsideARoomTests : LoopbackTest
{
    /// <summary>
    /// The rows are delegates because a peer does not exist yet when xUnit reads the table. Rows
    /// set up a field only where the reset value would end the run for another reason, such as an
    /// absent property value.
    /// </summary>
    public static TheoryData<string, Func<BridgePeer, (string? Taken, IEnumerable<string> Reports)>, string> Actions => new()
    {
        { nameof(NetLeaveRoom), p => Of(RoomActions.Run<NetLeaveRoom>(p)), "willNotProceed" },
        { nameof(NetCloseConnection), p => Of(RoomActions.Run<NetCloseConnection>(p)), "willNotProceed" },
        { nameof(NetSetMasterClient), p => Of(RoomActions.Run<NetSetMasterClient>(p)), "errorEvent" },
        { nameof(NetClearroomExpectedUsers), p => Of(RoomActions.Run<NetClearroomExpectedUsers>(p)), "failureEvent" },
        { nameof(NetSetRoomCustomProperty), p => Of(RoomActions.Run<NetSetRoomCustomProperty>(p, a => a.customPropertyValue = new FsmVar(new FsmInt(1)))), "failureEvent" },
        { nameof(NetDeleteRoomCustomProperty), p => Of(RoomActions.Run<NetDeleteRoomCustomProperty>(p)), "failureEvent" },
        // The client refuses at once to ask for a player's change outside a room, so the action does not report success.
        { nameof(NetSetPlayerCustomProperty), p => Of(RoomActions.Run<NetSetPlayerCustomProperty>(p, a => a.customPropertyValue = new FsmVar(new FsmInt(1)))), "failureEvent" },
        { nameof(NetGetRoomProperties), p => Of(RoomActions.Run<NetGetRoomProperties>(p)), "isNotInRoomEvent" },
        { nameof(NetGetPlayersProperties), p => Of(RoomActions.Run<NetGetPlayersProperties>(p, a => a.player.reference = PlayerReferences.MasterClient)), "playerNotFound" },
        { nameof(NetViewGetOwnerProperties), p => Of(RoomActions.Run<NetViewGetOwnerProperties>(p, a => a.gameObject = FsmOwnerDefault.Specify(new FsmGameObject(p.Proxy!.GameObject)))), "failureEvent" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Action_OnTheMasterInNoRoom_SendsItsRefusal(string action, Func<BridgePeer, (string? Taken, IEnumerable<string> Reports)> run, string refusal)
    {
        var ann = Peer("ann");

        var (taken, reports) = run(ann);

        // The message names the action, since a delegate argument says little in a failed case's
        // title.
        Assert.True(refusal == taken, $"{action} took {taken}");
        // Only NetSetMasterClient reports in words, with two lines; the other actions must refuse
        // by their event alone.
        Assert.Equal(action == nameof(NetSetMasterClient) ? ["Operation can only be done on the current MasterClient", "Operation Failed"] : [], reports);
        Assert.Empty(ann.UnexpectedErrors());
    }

    /// <summary>
    /// Drops the action type so that all rows fit one signature, and copies the reports into a list
    /// of their own.
    /// </summary>
    private static (string?, IEnumerable<string>) Of<T>(RoomActionRun<T> run) where T : FsmStateAction, new() => (run.Taken, run.Reports.ToList());
}
