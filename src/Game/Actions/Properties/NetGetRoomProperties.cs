using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>
/// Copies the current room's built-in values and the custom properties of the key rows; a key the room does not hold
/// ends the rows and fails the reading. Tells first whether there is a room, then whether the reading succeeded.
/// </summary>
[ContentType]
internal sealed class NetGetRoomProperties : NetActionBase
{
    public FsmBool isInRoom = FsmVariable.None<FsmBool>();
    public FsmString RoomName = FsmVariable.None<FsmString>();
    public FsmInt playerCount = new(0);
    public FsmInt maxPlayers = FsmVariable.None<FsmInt>();
    public FsmBool open = FsmVariable.None<FsmBool>();
    public FsmBool visible = FsmVariable.None<FsmBool>();
    public FsmBool autoCleanUp = FsmVariable.None<FsmBool>();
    public FsmArray expectedUsers = new(VariableType.String) { IsNone = true };
    public FsmString[] customPropertyKeys = [];
    public FsmVar?[] customPropertiesValues = [];
    public FsmEvent? isInRoomEvent;
    public FsmEvent? isNotInRoomEvent;
    public FsmEvent? successEvent;
    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        var room = NetClient.Of(Fsm.World).CurrentRoom;
        isInRoom.Value = room is not null;
        var read = false;
        if (room is null)
        {
            SendEvent(isNotInRoomEvent);
        }
        else
        {
            SendEvent(isInRoomEvent);
            RoomName.Value = room.Name;
            maxPlayers.Value = room.MaxPlayers;
            open.Value = room.IsOpen;
            visible.Value = room.IsVisible;
            playerCount.Value = PlayerCounts.ToByte(room.PlayerCount);
            autoCleanUp.Value = room.AutoCleanUp;
            expectedUsers.TrySetRawValue(room.ExpectedUsers);
            read = KeyValueRows.ApplyHeld(Fsm, room.CustomProperties, customPropertyKeys, customPropertiesValues);
        }
        SendEvent(read ? successEvent : failureEvent);
        Finish();
    }

    public override string ErrorCheck() =>
        KeyValueRows.Check(nameof(customPropertyKeys), customPropertyKeys, nameof(customPropertiesValues), customPropertiesValues);
}
