using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Game.Bridge;
using Splashmoor.Net.Views;

namespace Splashmoor.Game.Actions.Properties;

/// <summary>
/// Copies the values and the custom properties of the key rows of the owner of an object's network view. When the
/// object setting yields no object, the view of the previous run is read.
/// </summary>
[ContentType]
internal sealed class NetViewGetOwnerProperties : NetActionBase
{
    public FsmOwnerDefault gameObject = new();
    public FsmString nickname = FsmVariable.None<FsmString>();
    public FsmString userID = FsmVariable.None<FsmString>();
    public FsmInt actorNumber = FsmVariable.None<FsmInt>();
    public FsmBool isLocal = FsmVariable.None<FsmBool>();
    public FsmBool isMasterClient = FsmVariable.None<FsmBool>();
    public FsmString[] customPropertyKeys = [];
    public FsmVar?[] customPropertiesValues = [];
    public FsmEvent? successEvent;
    public FsmEvent? failureEvent;

    /// <summary>The network view found at the last run.</summary>
    internal NetworkView? _networkView;

    /// <summary>Keeps <see cref="gameObject"/> as it is.</summary>
    public override void Reset()
    {
        var kept = gameObject;
        base.Reset();
        gameObject = kept;
    }

    public override void OnEnter()
    {
        if (ResolveOwner(gameObject).OrNone() is { } go)
            _networkView = go.GetComponent<NetworkView>();
        var read = _networkView.OrNone()?.Owner is { } owner
            && PlayerReading.Read(Fsm, owner, nickname, actorNumber, userID, isLocal, isMasterClient, customPropertyKeys, customPropertiesValues);
        SendEvent(read ? successEvent : failureEvent);
        Finish();
    }

    public override string ErrorCheck() =>
        KeyValueRows.Check(nameof(customPropertyKeys), customPropertyKeys, nameof(customPropertiesValues), customPropertiesValues);
}
