using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the number of players looking for a room, as last reported to the client.</summary>
[ContentType]
internal sealed class NetGetPlayersOnMasterCount : NetRepeatingAction
{
    public FsmInt playersOnMasterCount = FsmVariable.None<FsmInt>();

    protected override void Read() => playersOnMasterCount.Value = NetClient.Of(Fsm.World).CountOfPlayersOnMaster;
}
