/*
 * Passes the chosen object to the client for destruction once per entry, and finishes whether or
 * not there was one.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Views;

/// <summary>Destroys a networked object on every machine in the room.</summary>
[ContentType]
internal sealed class NetDestroy : NetActionBase
{
    public FsmGameObject gameObject = FsmVariable.None<FsmGameObject>();

    public override void OnEnter()
    {
        // An empty variable or an object that is no longer alive is skipped silently.
        if (gameObject.Value is { } target && target.IsAlive())
            NetClient.Of(Fsm.World).Destroy(target);
        Finish();
    }
}
