/*
 * Samples the client's offline flag once on entry, passes it on as an optional variable and as one
 * of two events, and then finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Tells whether the client plays offline, in a room of its own.</summary>
[ContentType]
internal sealed class NetGetOfflineMode : NetActionBase
{
    public FsmBool offlineMode = FsmVariable.None<FsmBool>();

    public FsmEvent? isOfflineEvent;

    public FsmEvent? isOnlineEvent;

    public override void OnEnter()
    {
        var offline = NetClient.Of(Fsm.World).OfflineMode;
        // Only the variable is optional: the event below is chosen from the local copy, so
        // branching works without one.
        if (!offlineMode.IsNone)
            offlineMode.Value = offline;
        SendEvent(offline ? isOfflineEvent : isOnlineEvent);
        Finish();
    }
}
