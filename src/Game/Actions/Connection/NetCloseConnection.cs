using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>
/// Removes another player from the room by having the server close that player's connection; only the master client
/// may, and the client refuses at once otherwise, or when the reference finds nobody.
/// </summary>
[ContentType]
internal sealed class NetCloseConnection : NetActionBase
{
    public PlayerReferenceProperty player = new();
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var target = player.GetPlayer(this);
        RequestAnswer.Report(this, NetClient.Of(Fsm.World).CloseConnection(target), result, willProceed, willNotProceed);
        Finish();
    }
}
