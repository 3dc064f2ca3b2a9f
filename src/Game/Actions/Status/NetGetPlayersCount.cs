using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions.Standard;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the number of players using the application, as last reported to the client.</summary>
[ContentType]
internal sealed class NetGetPlayersCount : RepeatingAction
{
    public FsmInt playersCount = FsmVariable.None<FsmInt>();

    protected override void DoWork() => playersCount.Value = NetClient.Of(Fsm.World).CountOfPlayers;
}
