using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Leaves the current room, keeping an inactive place in it when asked.</summary>
[ContentType]
internal sealed class NetLeaveRoom : NetActionBase
{
    public FsmBool becomeInactive = new(false);
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    /// <summary>Keeps <see cref="becomeInactive"/> as it is.</summary>
    public override void Reset()
    {
        var kept = becomeInactive;
        base.Reset();
        becomeInactive = kept;
    }

    public override void OnEnter()
    {
        RequestAnswer.Report(this, NetClient.Of(Fsm.World).LeaveRoom(becomeInactive.Value), result, willProceed, willNotProceed);
        Finish();
    }
}
