/*
 * Takes the sender held by the scene's FsmNetProxy and lets PlayerReading fill the outputs from
 * it. Each run then sends one of two events, success or failure, and finishes.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>Copies the values and the custom properties of the key rows of the sender of the last remote state-machine event.</summary>
[ContentType]
internal sealed class NetGetLastMessagePlayerProperties : FsmStateAction
{
    public FsmString nickName = FsmVariable.None<FsmString>();
    public FsmString userId = FsmVariable.None<FsmString>();
    public FsmInt actorNumber = FsmVariable.None<FsmInt>();
    public FsmBool isLocal = FsmVariable.None<FsmBool>();
    public FsmBool isMasterClient = FsmVariable.None<FsmBool>();
    /// <summary>
    /// Keys and outputs pair by index, so inserting a row in one list means inserting it at the
    /// same place in the other.
    /// </summary>
    public FsmString[] customPropertyKeys = [];
    public FsmVar?[] customPropertiesValues = [];
    public FsmEvent? successEvent;
    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        var proxy = FsmNetProxy.Instance;
        if (proxy is null)
            Fsm.World.Log.Error("FsmNetProxy is missing in the scene");
        // The pattern fails for a missing proxy and for a missing sender alike, and PlayerReading
        // is then not called. Only the missing proxy is logged here; both end in the failure
        // event.
        var read = proxy?.lastMessageNetPlayer is { } sender
            && PlayerReading.Read(Fsm, sender, nickName, actorNumber, userId, isLocal, isMasterClient, customPropertyKeys, customPropertiesValues);
        SendEvent(read ? successEvent : failureEvent);
        Finish();
    }

    public override string ErrorCheck() =>
        KeyValueRows.Check(nameof(customPropertyKeys), customPropertyKeys, nameof(customPropertiesValues), customPropertiesValues);
}
