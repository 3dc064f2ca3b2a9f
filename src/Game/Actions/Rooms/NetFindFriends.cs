using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Rooms;

/// <summary>Asks whether the users of these ids are online and in which rooms; the answer arrives as the friend-list event.</summary>
[ContentType]
internal sealed class NetFindFriends : NetActionBase
{
    public FsmArray friendlist = new(VariableType.String) { IsNone = true };
    public FsmBool result = FsmVariable.None<FsmBool>();
    public FsmEvent? willProceed;
    public FsmEvent? willNotProceed;

    public override void OnEnter()
    {
        var userIds = friendlist.Values.OfType<string>().ToList();
        RequestAnswer.Report(this, NetClient.Of(Fsm.World).FindFriends(userIds), result, willProceed, willNotProceed);
        Finish();
    }
}
