/*
 * On entry, clears the expected users of the client's current room and sends the success event, or
 * sends the failure event when there is no current room; either way the action then finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Frees the places that the current room holds for expected users.</summary>
[ContentType]
internal sealed class NetClearroomExpectedUsers : FsmStateAction
{
    public FsmEvent? successEvent;
    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        if (NetClient.Of(Fsm.World).CurrentRoom is { } room)
        {
            room.ClearExpectedUsers();
            SendEvent(successEvent);
        }
        else
        {
            SendEvent(failureEvent);
        }
        Finish();
    }
}
