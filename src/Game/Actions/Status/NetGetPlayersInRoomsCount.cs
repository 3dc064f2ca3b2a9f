using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the number of players inside rooms, as last reported to the client.</summary>
[ContentType]
internal sealed class NetGetPlayersInRoomsCount : NetRepeatingAction
{
    public FsmInt playersInRoomsCount = FsmVariable.None<FsmInt>();

    protected override void Read() => playersInRoomsCount.Value = NetClient.Of(Fsm.World).CountOfPlayersInRooms;
}
