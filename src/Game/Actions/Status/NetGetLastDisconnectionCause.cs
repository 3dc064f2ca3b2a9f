/*
 * Copies the disconnection cause kept by the relay into two optional variables, once per entry,
 * and uses its events only to tell whether a relay was there to ask.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Actions.Status;

/// <summary>Reads the cause of the last disconnection that the relay recorded, "None" while there was none; success only means that the relay exists.</summary>
[ContentType]
internal sealed class NetGetLastDisconnectionCause : FsmStateAction
{
    public FsmEnum lastDisconnectionCause = new(typeof(DisconnectCause)) { IsNone = true };

    public FsmString lastDisconnectionCauseAsString = FsmVariable.None<FsmString>();

    public FsmEvent? successEvent;

    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        if (FsmNetCallbacksProxy.InstanceIn(Fsm.World) is not { } relay)
        {
            // This branch writes neither variable, so both may still hold the cause from an
            // earlier run.
            Fsm.World.Log.Error("FsmNetCallbacksProxy is missing in the scene");
            SendEvent(failureEvent);
        }
        else
        {
            // The text is the enum member's name, or its number if the value has no named member.
            // Both outputs are filled before the success event is sent.
            if (!lastDisconnectionCauseAsString.IsNone)
                lastDisconnectionCauseAsString.Value = relay.lastDisconnectCause.ToString();
            if (!lastDisconnectionCause.IsNone)
                lastDisconnectionCause.Value = relay.lastDisconnectCause;
            SendEvent(successEvent);
        }
        Finish();
    }
}
