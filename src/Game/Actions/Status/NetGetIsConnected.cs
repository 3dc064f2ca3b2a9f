/*
 * Samples the client's connection flag once per entry, stores it, sends the matching event and
 * finishes, so a later change goes unnoticed until the state is entered again.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Tells whether the client is connected.</summary>
[ContentType]
internal sealed class NetGetIsConnected : NetActionBase
{
    public FsmBool isConnected = FsmVariable.None<FsmBool>();

    public FsmEvent? isConnectedEvent;

    public FsmEvent? isNotConnectedEvent;

    public override void OnEnter()
    {
        var connected = NetClient.Of(Fsm.World).IsConnected;
        // Stored before the event goes out, so whatever the event starts can already read the new
        // value.
        isConnected.Value = connected;
        SendEvent(connected ? isConnectedEvent : isNotConnectedEvent);
        Finish();
    }
}
