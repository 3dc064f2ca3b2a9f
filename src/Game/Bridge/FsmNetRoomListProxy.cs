using Splashmoor.Engine.Core;
using Splashmoor.Net.Callbacks;
using Splashmoor.Net.Rooms;

namespace Splashmoor.Game.Bridge;

/// <summary>The rooms the client has announced, accumulated over its room-list callbacks, by room name.</summary>
[ContentType]
internal sealed class FsmNetRoomListProxy : NetCallbackTarget
{
    public Dictionary<string, RoomInfo> RoomList = [];

    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
        ArgumentNullException.ThrowIfNull(roomList);
        foreach (var room in roomList)
        {
            if (room.RemovedFromList)
                RoomList.Remove(room.Name);
            else
                RoomList[room.Name] = room;
        }
    }
}
